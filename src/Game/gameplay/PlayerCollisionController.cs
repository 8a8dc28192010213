using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// On the character's body collider: decides from the other object's tag and the contact normal whether the
/// character lands on a floor, clings to a wall, drops off a ceiling, slides, or is knocked back by a hazard.
/// The normal points from the surface toward the character.
/// </summary>
public sealed class PlayerCollisionController : Component
{
    /// <summary>Below this angle from straight up a surface is a floor.</summary>
    private const float FloorAngle = 45f;

    /// <summary>A hazard whose up axis is further than this from the normal was hit from behind.</summary>
    private const float DamageFaceAngle = 90f;

    /// <summary>A spike whose up axis is within this angle of the normal was hit on its points.</summary>
    private const float SpikeFaceAngle = 50f;

    /// <summary>How far a ceiling pushes the character down, world units.</summary>
    private const float CeilingDrop = 0.2f;

    /// <summary>How far a hazard hit lifts (or lowers) the character before the knock-back, world units.</summary>
    private const float DamageLift = 0.3f;

    /// <summary>The side step onto a floor at the foot of a slide, world units.</summary>
    private const float SlideLandingStep = 0.1f;

    private static readonly Vector2 s_up = new(0f, 1f);
    private static readonly Vector2 s_down = new(0f, -1f);

    public PlayerActive? PlayerInstance;

    /// <summary>Contacts whose normal is within this many degrees of straight down are ceilings.</summary>
    public float AttachLimitAngle = 60f;

    /// <summary>The sparks of a knock-back, spawned on the hazard.</summary>
    public SceneObject? GetDamageEffect;

    /// <summary>The surface the character last attached to, or null.</summary>
    [QuokkaHops.Engine.Scenes.NotStored]
    public SceneObject? AttachedObject;

    private PlayerActive Player => PlayerInstance ?? throw new InvalidOperationException($"PlayerCollisionController on '{SceneObject.Name}' has no PlayerInstance");

    /// <summary>A floor under the character stands it; anything else is a wall on the side the normal points to.</summary>
    public CharacterDirection GetDirectionByCollision(Contact contact)
    {
        Vector3 n = contact.Normal;
        if (VectorAngles.InPlane(s_up, n) < FloorAngle)
        {
            return CharacterDirection.STANDARD;
        }

        return n.X > 0f ? CharacterDirection.RIGHT : CharacterDirection.LEFT;
    }

    /// <summary>Attaches the character to a floor (standing, or a side step at the foot of a slide) or to a wall.</summary>
    public void CheckCollisionDirection(Contact contact)
    {
        PlayerActive player = Player;
        Vector3 n = contact.Normal;
        SceneObject surface = contact.OtherObject;
        bool floor = VectorAngles.InPlane(s_up, n) < FloorAngle;
        if (floor && player.CharacterDirection != CharacterDirection.STANDARD)
        {
            Log.Warning("STANDARD");
            player.ChangeTransFormParent(surface);
            AttachedObject = surface;
            if (player.SlipFlag)
            {
                StepOffSlide(player);
            }
            else
            {
                player.SetRotationPlayer(CharacterDirection.STANDARD);
                player.SetFreezeRigidbody(true);
            }

            return;
        }

        if (floor)
        {
            Log.Error("Exception Error");
            return;
        }

        player.ChangeTransFormParent(surface);
        AttachedObject = surface;
        player.SetFreezeRigidbody(true);
        player.SetRotationPlayer(n.X > 0f ? CharacterDirection.RIGHT : CharacterDirection.LEFT);
    }

    /// <summary>A hit on a hazard's face: a knock-back away from it, or, with the barrier up, one held back for later.</summary>
    public void SpikeCollisionCheck(Contact contact)
    {
        PlayerActive player = Player;
        Vector3 n = contact.Normal;
        Vector3 hazard = contact.OtherObject.Transform.Position;
        player.SlipFlag = false;
        Sounds.inst?.playFx(SoundEnum.SFX.Damage, false);
        float fromUp = VectorAngles.Between(n, Vector3.UnitY);
        float kappa;
        if (fromUp < 45f)
        {
            kappa = hazard.X > contact.Point.X ? 135f : 45f;
            Log.Warning(hazard.X > contact.Point.X ? "Right Damage" : "Left Damage");
            player.TranslatePosition(new Vector3(0f, DamageLift, 0f));
        }
        else if (fromUp > 135f)
        {
            kappa = hazard.X < contact.Point.X ? -45f : 225f;
            Log.Warning(hazard.X < contact.Point.X ? "Right Damage" : "Left Damage");
            player.TranslatePosition(new Vector3(0f, -DamageLift, 0f));
        }
        else
        {
            kappa = n.X > 0f ? -45f : 225f;
        }

        AttachedObject = null;
        Vector3 knock = KnockDirection(kappa);
        if (!player.IsBarrier)
        {
            player.CrashBound(knock, 0f);
            SpawnDamageEffect(contact.OtherObject, contact.Point);
            return;
        }

        if (VectorAngles.InPlane(s_down, n) > AttachLimitAngle)
        {
            player.SetDamageInfo(knock, contact);
            CheckCollisionDirection(contact);
        }
        else
        {
            DropFromCeiling(player);
        }
    }

    /// <summary>Sets the stance from a contact alone: standing on anything within 80° of a floor, else a wall side.</summary>
    public void CheckSpikeCollision(Contact contact)
    {
        Vector3 n = contact.Normal;
        if (VectorAngles.InPlane(s_up, n) < 80f)
        {
            Log.Warning("StanDard");
            Player.SetRotationPlayer(CharacterDirection.STANDARD);
        }
        else
        {
            Player.SetRotationPlayer(n.X > 0f ? CharacterDirection.RIGHT : CharacterDirection.LEFT);
        }
    }

    protected override void OnContactBegin(Contact contact)
    {
        PlayerActive player = Player;
        SceneObject other = contact.OtherObject;
        Vector3 n = contact.Normal;
        if (IsWall(other))
        {
            if (player.SplatFlag)
            {
                return;
            }

            if (IsCeiling(n))
            {
                DropFromCeiling(player);
                return;
            }

            player.JumpFlag = false;
            bool attach = player.CharacterDirection != CharacterDirection.AIRIAL
                || other == AttachedObject
                || GetDirectionByCollision(contact) == CharacterDirection.STANDARD
                || VectorAngles.Between(player.BeforeVelocity, n) >= 90f;
            if (attach)
            {
                CheckCollisionDirection(contact);
                AttachedObject = other;
            }
        }

        if (other.CompareTag(GameTags.Damage))
        {
            HitDamage(player, contact);
        }

        if (other.CompareTag(GameTags.Bullet))
        {
            HitBullet(player, other);
        }

        if (other.CompareTag(GameTags.Spike) && !player.SplatFlag)
        {
            if (VectorAngles.Between(other.Transform.Up, n) < SpikeFaceAngle)
            {
                SpikeCollisionCheck(contact);
            }
            else if (VectorAngles.InPlane(s_down, n) > AttachLimitAngle)
            {
                CheckCollisionDirection(contact);
            }
            else
            {
                Log.Error("Spike Angle : " + VectorAngles.InPlane(s_down, n));
            }
        }
    }

    protected override void OnContactPersist(Contact contact)
    {
        PlayerActive player = Player;
        SceneObject other = contact.OtherObject;
        Vector3 n = contact.Normal;
        if (IsWall(other))
        {
            WallPersists(player, contact);
        }
        else if (other.CompareTag(GameTags.Spike) && player.SlipFlag && VectorAngles.Between(other.Transform.Up, n) >= SpikeFaceAngle)
        {
            Log.Error("Spike Slip Landing");
            if (VectorAngles.InPlane(s_up, n) < FloorAngle)
            {
                player.ChangeTransFormParent(other);
                AttachedObject = other;
                SideStep(player);
                player.SetFreezeRigidbody(true);
                player.SetRotationPlayer(CharacterDirection.STANDARD);
                player.SlipFlag = false;
            }
            else
            {
                player.SlipPlayer(n);
            }
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        PlayerActive player = Player;
        if (IsWall(contact.OtherObject) && player.SlipFlag && player.CharacterDirection != CharacterDirection.AIRIAL
            && !player.JumpFlag && contact.OtherObject == AttachedObject)
        {
            // The character stops at the wall's end instead of sliding off into the air.
            player.SetFreezeRigidbody(true);
        }
    }

    private static bool IsWall(SceneObject other) => other.CompareTag(GameTags.Wall) || other.CompareTag(GameTags.MovingWall);

    private static Vector3 KnockDirection(float degrees)
    {
        float r = degrees * QuokkaHops.Engine.Core.Rotations.Deg2Rad;
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    /// <summary>The side step that puts a sliding character onto the floor at the wall's foot.</summary>
    private static void StepOffSlide(PlayerActive player)
    {
        if (player.CharacterDirection is CharacterDirection.RIGHT or CharacterDirection.LEFT)
        {
            Log.Warning("Left Slip Landing");
            SideStep(player);
        }
    }

    /// <summary>Moves a wall-side character 0.1 away from its wall; other stances stay where they are.</summary>
    private static void SideStep(PlayerActive player)
    {
        switch (player.CharacterDirection)
        {
            case CharacterDirection.RIGHT:
                player.TranslatePosition(new Vector3(SlideLandingStep, 0f, 0f));
                break;
            case CharacterDirection.LEFT:
                player.TranslatePosition(new Vector3(-SlideLandingStep, 0f, 0f));
                break;
        }
    }

    private bool IsCeiling(Vector3 n) => VectorAngles.InPlane(s_down, n) <= AttachLimitAngle;

    private void DropFromCeiling(PlayerActive player)
    {
        player.SetFreezeRigidbody(false);
        player.ChangeTransFormParent(null);
        player.TranslatePosition(new Vector3(0f, -CeilingDrop, 0f));
        player.SetRotationPlayer(CharacterDirection.AIRIAL);
        AttachedObject = null;
    }

    private void WallPersists(PlayerActive player, Contact contact)
    {
        if (player.SplatFlag)
        {
            return;
        }

        Vector3 n = contact.Normal;
        if (IsCeiling(n))
        {
            DropFromCeiling(player);
            return;
        }

        SceneObject other = contact.OtherObject;
        if (player.SlipFlag)
        {
            if (VectorAngles.InPlane(s_up, n) < FloorAngle)
            {
                player.ChangeTransFormParent(other);
                AttachedObject = other;
                player.SetFreezeRigidbody(true);
                player.SetRotationPlayer(CharacterDirection.STANDARD);
                player.SlipFlag = false;
            }
            else
            {
                player.SlipPlayer(n);
            }

            return;
        }

        if (player.CharacterDirection != CharacterDirection.AIRIAL)
        {
            return;
        }

        float approach = VectorAngles.Between(player.BeforeVelocity, n);
        bool standing = GetDirectionByCollision(contact) == CharacterDirection.STANDARD;
        bool attach;
        if (other != AttachedObject)
        {
            Vector3 velocity = player.PlayerRigidbody?.Velocity ?? Vector3.Zero;
            Log.Error((velocity == Vector3.Zero ? velocity : Vector3.Normalize(velocity)).ToString());
            Log.Error(approach.ToString(System.Globalization.CultureInfo.InvariantCulture));
            attach = approach >= 90f && !standing;
        }
        else
        {
            attach = approach >= 90f && standing;
        }

        if (attach)
        {
            CheckCollisionDirection(contact);
            AttachedObject = other;
        }
    }

    private void HitDamage(PlayerActive player, Contact contact)
    {
        player.SlipFlag = false;
        SceneObject hazard = contact.OtherObject;
        Vector3 up = hazard.Transform.Up;
        float fromFace = VectorAngles.Between(up, contact.Normal);
        if (fromFace > DamageFaceAngle)
        {
            Log.Error("Damage");
            Log.Error("Damage Angle : " + fromFace);
            return;
        }

        Sounds.inst?.playFx(SoundEnum.SFX.Damage, false);
        float kappa;
        if (up.Y > 0f)
        {
            bool right = hazard.Transform.Position.X > contact.Point.X;
            Log.Warning(right ? "Right Damage" : "Left Damage");
            kappa = right ? 135f : 45f;
            player.TranslatePosition(new Vector3(0f, DamageLift, 0f));
        }
        else
        {
            kappa = up.X > 0f ? -45f : 225f;
        }

        AttachedObject = null;
        player.CrashBound(KnockDirection(kappa), 0f);
        SpawnDamageEffect(hazard, hazard.Transform.Position);
    }

    private void SpawnDamageEffect(SceneObject hazard, Vector3 at)
    {
        if (GetDamageEffect is not null)
        {
            EffectManager.inst.CreateParticle(GetDamageEffect, hazard, at);
        }
    }

    private void HitBullet(PlayerActive player, SceneObject bullet)
    {
        if (player.IsBarrier)
        {
            return;
        }

        Sounds.inst?.playFx(SoundEnum.SFX.Damage, false);
        Log.Warning((bullet.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero).ToString());
        float kappa = bullet.Transform.Up.X > 0f ? -45f : 225f;
        player.CrashBound(KnockDirection(kappa), 0f);
        AttachedObject = null;
        bullet.SetActive(false);
    }
}
