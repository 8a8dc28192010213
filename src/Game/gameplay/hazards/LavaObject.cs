using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The lava that rises under the player once the climb has begun. It never lags further below the player than the
/// run's limit and otherwise climbs at the run's lava speed; after a jet-pack flight it keeps the longer jet-pack
/// limit until it has caught up. The creatures swimming in it moan louder the closer the player comes.
/// </summary>
public sealed class LavaObject : Component
{
    /// <summary>The state every creature's animation plays.</summary>
    public const string CrawlState = "crawl";

    /// <summary>The distance at which the creature sound is at its quietest.</summary>
    private const float CreatureSoundFalloffEnd = 20f;

    /// <summary>The creature sound's volume at <see cref="CreatureSoundFalloffEnd"/> and beyond.</summary>
    private const float CreatureSoundQuietest = 0.4f;

    /// <summary>The creatures, each with an animation player.</summary>
    public List<SceneObject> EnemyObjectList = [];

    /// <summary>Creature templates for <see cref="SelectObjectRandom"/>.</summary>
    public List<SceneObject> EnemyObjectPrefabList = [];

    [NotStored]
    public PlayerActive? PlayerInstance;

    /// <summary>The lava is still catching up after a jet-pack flight and keeps the jet-pack limit.</summary>
    [NotStored]
    public bool SubJetpackModeFlag;

    /// <summary>Distance at and below which the creature sound is at full volume; it fades to its quietest at 20.</summary>
    public float maxDistance;

    /// <summary>Distance below which the creature sound plays at all.</summary>
    public float minDistance;

    /// <summary>
    /// The creature sound may be playing: this lava asked for it since it last stopped it, or it has not looked yet
    /// (a run before may have left it on). Only then does a step away from the creatures stop it.
    /// </summary>
    private bool _creatureSoundMayPlay = true;

    /// <summary>Part of the level scroll: the lava follows a share of it down.</summary>
    public void ConstantScroll(float delta)
    {
        float rate = GameManager.inst?.LavaConstScrollRate ?? 0f;
        Transform.Position -= new Vector3(0f, rate * delta, 0f);
    }

    /// <summary>A creature template picked uniformly, or null when there are none.</summary>
    public SceneObject? SelectObjectRandom()
    {
        if (EnemyObjectPrefabList.Count == 0)
        {
            return null;
        }

        return EnemyObjectPrefabList[Runtime.Current.Random.Next(EnemyObjectPrefabList.Count)];
    }

    /// <summary>
    /// The creature sound's volume at a distance below <see cref="minDistance"/>: 0.4 far off, rising linearly to
    /// full volume at <see cref="maxDistance"/> and closer.
    /// </summary>
    public float CreatureSoundVolume(float distance)
    {
        float t = MathF.Min(1f - ((distance - maxDistance) / (CreatureSoundFalloffEnd - maxDistance)), 1f);
        return float.Lerp(CreatureSoundQuietest, 1f, Math.Clamp(t, 0f, 1f));
    }

    protected override void OnFirstFrame()
    {
        // Random starting points keep the creatures from moving in step.
        foreach (SceneObject creature in EnemyObjectList)
        {
            if (creature && creature.GetComponent<AnimationPlayer>() is { } animation)
            {
                animation.Play(CrawlState);
                if (animation.Current is { } state)
                {
                    animation.Advance(Runtime.Current.Random.NextSingle() * state.Length);
                }
            }
        }

        PlayerInstance = GameManager.inst?.PlayerObject;
    }

    protected override void OnPhysicsStep()
    {
        if (!PlayerInstance || GameManager.inst is not { } game)
        {
            return;
        }

        float distance = PlayerInstance!.Transform.Position.Y - Transform.Position.Y;
        if (PlayerInstance.FirstJumpFlag)
        {
            Rise(game, distance);
        }

        UpdateCreatureSound(distance);
    }

    private void Rise(GameManager game, float distance)
    {
        bool flying = PlayerInstance!.IsJetPackMode;
        float limit = flying || SubJetpackModeFlag ? game.JetPackLavaMaxDistance : game.LavaMaxDistance;
        Vector3 position = Transform.Position;
        Transform.Position = distance > limit
            ? position with { Y = PlayerInstance.Transform.Position.Y - limit }
            : position + new Vector3(0f, game.LavaSpeed * Time.DeltaTime, 0f);

        if (flying)
        {
            SubJetpackModeFlag |= distance > game.LavaMaxDistance;
        }
        else if (SubJetpackModeFlag && distance < game.LavaMaxDistance)
        {
            SubJetpackModeFlag = false;
        }
    }

    private void UpdateCreatureSound(float distance)
    {
        bool near = distance < minDistance;
        if ((!near && !_creatureSoundMayPlay) || Sounds.inst is not { } sounds)
        {
            return;
        }

        if (near)
        {
            sounds.playSubFx(SoundEnum.SFX.ZombieAttack, true);
            sounds.SetSubFxVolume(SoundEnum.SFX.ZombieAttack, CreatureSoundVolume(distance));
        }
        else
        {
            sounds.StopSubFx(SoundEnum.SFX.ZombieAttack);
        }

        _creatureSoundMayPlay = near;
    }
}
