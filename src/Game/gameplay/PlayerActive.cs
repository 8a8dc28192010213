using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The player character: a physics body that climbs the shaft by jumping from wall to wall. It keeps the stance,
/// turns touch input into aimed jumps, runs the double jump, the slide down a wall, riding on moving objects,
/// the jet-pack flight, the pending knock-back of the barrier and the death sequence, and measures the height
/// climbed. The contact components on its colliders decide the stance. The operations are split by concern over
/// the PlayerActive.*.cs files.
/// </summary>
public sealed partial class PlayerActive : Component
{
    /// <summary>Slide speed down a wall, world units per second.</summary>
    public float SlipSpeed = 1f;

    /// <summary>Seconds on a wall before the slide starts.</summary>
    public float SlipTimer = 1f;

    [NotStored]
    public Vector3 DirectionalVector;

    [NotStored]
    public Vector3 DoubleJumpDirectionalVector;

    [NotStored]
    public Vector3 PrevPosition;

    [NotStored]
    public bool SlipFlag;

    [NotStored]
    public bool FirstJumpFlag;

    /// <summary>The splat collider touches a level surface: the character is pushed off and cannot jump.</summary>
    [NotStored]
    public bool SplatFlag;

    /// <summary>Seconds a barrier pickup keeps the barrier up.</summary>
    public float BarrierTimer;

    public float JumpPower = 400f;

    [NotStored]
    public int DoubleJumpCount;

    [NotStored]
    public RoutineHandle? activeSlipFlagCorutine;

    [NotStored]
    public RoutineHandle? GameOverCoroutine;

    [NotStored]
    public CharacterDirection CharacterDirection = CharacterDirection.AIRIAL;

    [NotStored]
    public bool IsBarrier;

    [NotStored]
    public bool IsJetPackMode;

    /// <summary>A jump was started and no wall has been met since.</summary>
    [NotStored]
    public bool JumpFlag;

    /// <summary>Jumps made in this run (double jumps too; knock-backs are not jumps).</summary>
    [NotStored]
    public int JumpCount;

    public BarrierComponet? BarriderObject;

    /// <summary>The highest y already counted into the run's height.</summary>
    [NotStored]
    public float CurrentBestPlayPosition;

    /// <summary>On a wall: the steepest jump upward, degrees above the horizontal.</summary>
    public float MinimumSideAngle = 55f;

    /// <summary>On a wall: the steepest jump downward, degrees below the horizontal.</summary>
    public float MaximumSideAngle = 90f;

    /// <summary>Standing: the widest jump to either side of straight up, degrees.</summary>
    public float StandJumpAngle = 90f;

    /// <summary>Jet-pack climb speed, world units per second.</summary>
    public float JetPackSpeed = 10f;

    /// <summary>The object the character rides on, or null.</summary>
    [NotStored]
    public SceneObject? ParentObject;

    /// <summary>The character's offset from <see cref="ParentObject"/>, in world axes.</summary>
    [NotStored]
    public Vector3 LocalPosition;

    /// <summary>The aim arc, shown while aiming.</summary>
    public GuideLineController? GuideLine;

    /// <summary>The visible model, a child of the player object, with the animation states "idle", "pokpok" and "panic".</summary>
    public SceneObject? CharacterObject;

    public ParticleEffect? SlipEffect;

    /// <summary>The dust a jump leaves behind, spawned in the top area.</summary>
    public SceneObject? JumpEffect;

    public ParticleEffect? LandingEffect;

    public ParticleEffect? DeadEffect;

    public ParticleEffect? BoosterEffect;

    /// <summary>Seconds between death and game over.</summary>
    public float deathDelay;

    public Rigidbody? PlayerRigidbody;

    /// <summary>The character's body mesh; its render bounds' height is the run's unit of height.</summary>
    public MeshView? PlayerMeshData;

    /// <summary>The body's velocity at the end of the last physics step, before this step's contacts changed it.</summary>
    [NotStored]
    public Vector3 BeforeVelocity;

    [NotStored]
    public CrashBoundInfo CrashInfo;

    /// <summary>An aim was set on a wall or floor and waits for the release.</summary>
    [NotStored]
    public bool SetDirectionFlag;

    private readonly PlayerPassThrough _passThrough = new();

    private AnimationPlayer? _animation;

    /// <summary>The run's unit of height: the vertical extent of the body mesh as drawn now.</summary>
    public float BodyHeight
    {
        get
        {
            float height = PlayerMeshData ? PlayerMeshData!.RenderBounds.Size.Y : 0f;
            return height > 0f ? height : 1f;
        }
    }

    /// <summary>The layer pairs the barrier and the jet pack switch off, owned here for both.</summary>
    public PlayerPassThrough PassThrough => _passThrough;

    private Rigidbody Body => PlayerRigidbody ?? throw new InvalidOperationException($"PlayerActive on '{SceneObject.Name}' has no PlayerRigidbody");

    protected override void OnCreated() => _animation = CharacterObject?.GetComponent<AnimationPlayer>();

    protected override void OnFirstFrame()
    {
        CurrentBestPlayPosition = Transform.Position.Y;
        PrevPosition = Transform.Position;
        DoubleJumpCount = 0;
        SetRotationPlayer(CharacterDirection.STANDARD);
        ResetDamageInfo();
        GuideLine?.ActiveLine(false);
    }

    protected override void OnPhysicsStep()
    {
        if (GameManager.inst is not { } game || game.isPause)
        {
            return;
        }

        if (!IsJetPackMode)
        {
            MeasureHeight(game);
        }
        else if (game.JetPackEndObject && game.JetPackEndObject!.Transform.Position.Y < Transform.Position.Y)
        {
            JetPackModeOff();
        }

        if (ParentObject)
        {
            Transform.Position = ParentObject!.Transform.Position + LocalPosition;
        }

        Vector3 local = Transform.LocalPosition;
        if (local.Z != 0f)
        {
            Transform.LocalPosition = local with { Z = 0f };
        }

        BeforeVelocity = Body.Velocity;

        // The arc follows the character while it rides or slides.
        if (GuideLine && GuideLine!.SceneObject.ActiveSelf)
        {
            GuideLine.SetLine(DirectionalVector, JumpPower);
        }
    }

    /// <summary>Counts the rise above the highest point counted so far, in body heights.</summary>
    private void MeasureHeight(GameManager game)
    {
        Vector3 position = Transform.Position;
        if (CurrentBestPlayPosition > position.Y)
        {
            return;
        }

        float rise = position.Y - PrevPosition.Y;
        if (rise > 0f)
        {
            game.UpdateRecord(rise / BodyHeight);
            CurrentBestPlayPosition = position.Y;
        }

        PrevPosition = position;
    }

    private void PlayAnimation(string state) => _animation?.Play(state);

    private void TurnModel(float yaw)
    {
        if (CharacterObject)
        {
            CharacterObject!.Transform.LocalRotation = Rotations.FromEuler(0f, yaw, 0f);
        }
    }

    private static void Show(ParticleEffect? effect, bool play)
    {
        if (effect is null)
        {
            return;
        }

        effect.SceneObject.SetActive(true);
        if (play)
        {
            effect.Play();
        }
    }

    private static void Hide(ParticleEffect? effect) => effect?.SceneObject.SetActive(false);
}
