using System.Numerics;
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The climbing player of the --autoplay attract mode. It plays only through the joystick's pointer, as a person
/// would: on a wall or floor it presses on the joystick, drags through a fan of aims while it reads each one's
/// dotted arc, settles on the arc that lands best, holds it a moment and releases. After a game over it taps the
/// fail popup's restart button. When the app quits it prints the best run:
/// "autoplay: height=&lt;h&gt; score=&lt;s&gt; final=&lt;f&gt; deaths=&lt;d&gt;".
/// </summary>
public sealed class AutoClimber : IFrameSystem
{
    /// <summary>The handler name of the fail popup's restart button.</summary>
    public const string RestartHandler = "OnClickRestartBtn";

    private static readonly string s_loadingScene = SceneType.LOADING.GetEnumStringValue()!;

    /// <summary>Frames the character rests after landing before it aims, as a person takes in the view.</summary>
    private const int SettleFrames = 1;

    /// <summary>Frames the chosen arc is held before the release, so it can be seen.</summary>
    private const int HoldFrames = 2;

    /// <summary>Frames a press on a button is held.</summary>
    private const int TapFrames = 4;

    /// <summary>How far out on the joystick the pointer aims, as a share of the base's radius.</summary>
    private const float Reach = 0.8f;

    private readonly ArcJudge _judge = new();
    private readonly List<Button> _buttons = [];
    private readonly float[] _aims = new float[ClimbAims.MaxCount];
    private readonly float[] _worth = new float[ClimbAims.MaxCount];

    private Step _step;
    private int _aimCount;
    private int _aimIndex;
    private int _wait;
    private Vector2 _pointer;
    private JoyStick? _joystick;
    private GameManager? _game;

    private readonly NoviceHandicap? _handicap;

    private AutoClimber(NoviceHandicap? handicap) => _handicap = handicap;

    private enum Step
    {
        Watching,
        Sweeping,
        Holding,
        Released,
        Tapping,
    }

    /// <summary>Installs the climber; with a <paramref name="handicap"/> it plays like a first-timer.</summary>
    public static void Install(Runtime runtime, NoviceHandicap? handicap = null)
    {
        runtime.AddSystem(FrameStage.AfterFrame, new AutoClimber(handicap));
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        if (_game is null || !_game.IsAlive)
        {
            _game = runtime.Scenes.FindFirst<GameManager>();
        }

        GameManager? game = _game;
        PlayerActive? player = game?.PlayerObject;
        if (game is null || player is null)
        {
            return;
        }

        // The title with its Play button (at the start and after a restart) is the start-up player's to tap. A
        // restart hides the HUD at once, frames before the title has loaded: the run is in play only while it shows.
        if (runtime.Scenes.Find(s_loadingScene) is not null || !game.UIMain || !game.UIMain!.SceneObject.ActiveInHierarchy)
        {
            if (_step is Step.Sweeping or Step.Holding)
            {
                Release();
            }

            return;
        }

        switch (_step)
        {
            case Step.Watching:
                Watch(game, player);
                break;
            case Step.Sweeping:
                Sweep(game, player);
                break;
            case Step.Holding:
                if (!CanAim(game, player) || --_wait <= 0)
                {
                    Release();
                }

                break;
            case Step.Released:
                if (--_wait <= 0 || player.CharacterDirection == CharacterDirection.AIRIAL)
                {
                    _step = Step.Watching;
                    _wait = SettleFrames + (_handicap?.ReactionFrames ?? 0);
                }

                break;
            case Step.Tapping:
                if (--_wait <= 0)
                {
                    EngineInput.PushPointer(PointerAction.Release, _pointer);
                    _step = Step.Watching;
                    _wait = SettleFrames;
                }

                break;
        }
    }

    private static bool CanAim(GameManager game, PlayerActive player) =>
        !game.isPause && !player.IsJetPackMode && player.CharacterObject && player.CharacterObject!.ActiveSelf
        && (player.CharacterDirection != CharacterDirection.AIRIAL || player.DoubleJumpCount > 0);

    private void Watch(GameManager game, PlayerActive player)
    {
        if (game.isPause)
        {
            TapRestart();
            return;
        }

        if (!CanAim(game, player) || FindJoystick() is not { } joystick)
        {
            _wait = SettleFrames + (_handicap?.ReactionFrames ?? 0);
            return;
        }

        bool airborne = player.CharacterDirection == CharacterDirection.AIRIAL;
        if (airborne && !Falling(player))
        {
            return;
        }

        if (!airborne && --_wait > 0)
        {
            return;
        }

        _aimCount = ClimbAims.For(player.CharacterDirection, _aims);
        _aimIndex = 0;
        _judge.SeeBullets(Runtime.Current, player.IsBarrier);
        _pointer = AimPoint(joystick, _aims[0]);
        EngineInput.PushPointer(PointerAction.Press, _pointer);
        _step = Step.Sweeping;
    }

    /// <summary>Reads the arc of the aim the joystick took this frame, then drags on to the next or settles.</summary>
    private void Sweep(GameManager game, PlayerActive player)
    {
        if (!CanAim(game, player) || player.GuideLine?.PositionList is not { } arc || _joystick is null)
        {
            Release();
            return;
        }

        float lavaY = game.LavaObject ? game.LavaObject!.Transform.Position.Y : float.NegativeInfinity;
        _worth[_aimIndex] = _judge.Judge(arc, player.GuideLine.VectexCount, PhysicsWorld.Current.Gravity, player.ParentObject, lavaY);
        if (++_aimIndex < _aimCount)
        {
            DragTo(AimPoint(_joystick, _aims[_aimIndex]));
            return;
        }

        int best = 0;
        for (int i = 1; i < _aimCount; i++)
        {
            if (_worth[i] > _worth[best])
            {
                best = i;
            }
        }

        DragTo(AimPoint(_joystick, _aims[best] + (_handicap?.NextAimError() ?? 0f)));
        _step = Step.Holding;
        _wait = HoldFrames;
    }

    /// <summary>In the air it spends a double jump once the character is falling.</summary>
    private static bool Falling(PlayerActive player) =>
        player.PlayerRigidbody is { } body && body.Velocity.Y < -1f && player.DoubleJumpCount > 0;

    private void DragTo(Vector2 point)
    {
        if (point != _pointer)
        {
            _pointer = point;
            EngineInput.PushPointer(PointerAction.Move, point);
        }
    }

    private void Release()
    {
        EngineInput.PushPointer(PointerAction.Release, _pointer);
        _step = Step.Released;
        _wait = SettleFrames;
    }

    /// <summary>A screen point on the joystick in the direction <paramref name="degrees"/> from its base.</summary>
    private static Vector2 AimPoint(JoyStick joystick, float degrees)
    {
        Transform stickBase = joystick.m_rectBack!.Transform;
        float radius = joystick.m_fRadius * stickBase.LossyScale.X * Reach;
        float r = degrees * Rotations.Deg2Rad;
        Vector3 centre = stickBase.Position;
        return new Vector2(centre.X + (MathF.Cos(r) * radius), centre.Y + (MathF.Sin(r) * radius));
    }

    private JoyStick? FindJoystick()
    {
        if (_joystick is null || !_joystick.IsAlive)
        {
            _joystick = Runtime.Current.Scenes.FindFirst<JoyStick>();
        }

        return _joystick is { IsActiveAndEnabled: true, m_fRadius: > 0f, m_rectBack: not null } ? _joystick : null;
    }

    /// <summary>After a game over: a tap on the fail popup's restart button, once it shows.</summary>
    private void TapRestart()
    {
        _buttons.Clear();
        Runtime.Current.Scenes.FindAll(_buttons);
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (Button button in _buttons)
        {
            if (!button.IsActiveAndEnabled || !IsRestart(button) || button.GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            rect.ScreenCorners(corners);
            _pointer = (corners[0] + corners[2]) * 0.5f;
            EngineInput.PushPointer(PointerAction.Press, _pointer);
            _step = Step.Tapping;
            _wait = TapFrames;
            return;
        }
    }

    private static bool IsRestart(Button button)
    {
        foreach (UiCall call in button.OnClick)
        {
            if (call.Method == RestartHandler)
            {
                return true;
            }
        }

        return false;
    }
}
