using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// On the character's trigger collider: pickups, the deadly zones, and the scroll zone near the top of the screen
/// that moves the level down while the character is inside it.
/// </summary>
public sealed class PlayerColliderController : Component
{
    /// <summary>The nudge a character entering the scroll zone gives the level, world units.</summary>
    public const float ScrollZoneEntryNudge = 0.01f;

    /// <summary>Depth below the zone's centre, in zone heights, over which the scroll slows to nothing.</summary>
    private const float ScrollDepthSpan = 1.3f;

    public PlayerActive? PlayerInstance;

    public SceneObject? GetBoosterEffect;

    public SceneObject? GetBarrierEffect;

    public SceneObject? GetScoreEffect;

    private PlayerActive Player => PlayerInstance ?? throw new InvalidOperationException($"PlayerColliderController on '{SceneObject.Name}' has no PlayerInstance");

    /// <summary>The constant scroll's factor at a depth factor: 2 × (f + 0.5)⁶, about 22.78 at the zone's centre.</summary>
    public static float ConstantScrollFactor(float depthFactor) => 2f * MathF.Pow(depthFactor + 0.5f, 6f);

    /// <summary>1 above the zone's centre, falling linearly with the depth below it (<paramref name="below"/> in world units).</summary>
    public static float DepthFactor(float below, float zoneHeight) => below < 0f ? 1f : 1f - (below / (ScrollDepthSpan * zoneHeight));

    protected override void OnTriggerBegin(Collider other)
    {
        SceneObject zone = other.SceneObject;
        PlayerActive player = Player;
        if (zone.CompareTag(GameTags.Score) && zone.GetComponent<ScoreObject>() is { } score)
        {
            TakeScore(score);
        }

        if (zone.CompareTag(GameTags.DoubleJump))
        {
            Sounds.inst?.playFx(SoundEnum.SFX.PowerUp, false);
            player.DoubleJumpCount = 2;
            zone.SetActive(false);
        }

        if (zone.CompareTag(GameTags.Barrier))
        {
            player.ActiveBarrier();
            SpawnOn(GetBarrierEffect, zone);
            zone.GetComponent<BarrierItemObject>()?.OffBarrierItem();
            Sounds.inst?.playFx(SoundEnum.SFX.PowerUp, false);
        }

        if (zone.CompareTag(GameTags.JetPack))
        {
            player.JetPackModeOn();
            Sounds.inst?.playFx(SoundEnum.SFX.PowerUp, false);
            zone.GetComponent<JetPackItemObject>()?.OffJetPackItem();
            SpawnOn(GetBoosterEffect, zone);
        }

        if (zone.CompareTag(GameTags.Cannon))
        {
            GameManager.inst?.AddScore(500);
            zone.SetActive(false);
        }

        if (zone.CompareTag(GameTags.OutScroll))
        {
            Log.Warning("OutScroll");
            GameManager.inst?.MoveScrollConstant(ScrollZoneEntryNudge);
            player.ScrollConstant(ScrollZoneEntryNudge);
        }

        if (zone.CompareTag(GameTags.Lava) || zone.CompareTag(GameTags.OutOver))
        {
            player.ZombieGameOver();
        }
    }

    /// <summary>
    /// While inside the scroll zone: a rising character is followed (the deeper below the zone's centre, the less; a
    /// flying one in full),
    /// and its rise counts as height; otherwise the level scrolls on by itself, fast above the centre and slowly at
    /// the zone's lower edge, and a character riding a moving wall has that scroll counted as climbed.
    /// </summary>
    protected override void OnTriggerPersist(Collider other)
    {
        if (!other.SceneObject.CompareTag(GameTags.OutScroll) || GameManager.inst is not { } game)
        {
            return;
        }

        PlayerActive player = Player;
        float bodyHeight = player.BodyHeight;
        float step = Time.DeltaTime;
        float rise = (player.PlayerRigidbody?.Velocity.Y ?? 0f) * step;
        if (rise > 0f)
        {
            game.UpdateRecord(rise / bodyHeight);
        }

        float below = other.Transform.Position.Y - Transform.Position.Y;
        // A flight is followed in full from the zone's lower edge: drifting up to the zone's centre would carry
        // the character under the HUD's read-out panels for the whole flight.
        float factor = player.IsJetPackMode ? 1f : DepthFactor(below, HeightOf(other));
        float follow = rise * factor;
        if (follow > 0f)
        {
            Scroll(game, player, follow);
            return;
        }

        float scroll = ConstantScrollFactor(factor) * game.ScrollSpeed * step;
        Scroll(game, player, scroll);
        if (player.ParentObject && player.ParentObject!.CompareTag(GameTags.MovingWall))
        {
            game.UpdateRecord(scroll / bodyHeight);
        }
    }

    private static void Scroll(GameManager game, PlayerActive player, float delta)
    {
        game.MoveScrollConstant(delta);
        player.ScrollConstant(delta);
        game.LavaObject?.ConstantScroll(delta);
    }

    /// <summary>An effect on a pickup, where the pickup is.</summary>
    private static void SpawnOn(SceneObject? effect, SceneObject pickup)
    {
        if (effect is not null)
        {
            EffectManager.inst.CreateParticle(effect, pickup, pickup.Transform.Position);
        }
    }

    private void TakeScore(ScoreObject score)
    {
        SceneObject pickup = score.SceneObject;
        GameManager.inst?.AddScore(score.ScoreValue);
        GameManager.inst?.AddScoreEffect(pickup.Transform.Position, score.ScoreValue);
        SpawnOn(GetScoreEffect, pickup);
        score.OffItemObject();
        Sounds.inst?.playFx(SoundEnum.SFX.GetScore, false);
    }

    /// <summary>The world height of a collider's shape.</summary>
    private static float HeightOf(Collider collider)
    {
        float scale = MathF.Abs(collider.Transform.LossyScale.Y);
        return collider switch
        {
            BoxCollider box => box.Size.Y * scale,
            SphereCollider sphere => sphere.Radius * 2f * scale,
            CapsuleCollider capsule => capsule.Height * scale,
            _ => scale,
        };
    }
}
