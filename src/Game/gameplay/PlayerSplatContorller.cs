using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// On a small collider deep inside the character: it only meets the level when a surface has pushed into the
/// character (a moving wall, a scroll into geometry). Then it pushes the character out and blocks jumping until
/// the contact ends.
/// </summary>
public sealed class PlayerSplatContorller : Component
{
    /// <summary>Push-out speed, world units per second.</summary>
    private const float PushSpeed = 4f;

    public PlayerActive? playerInstance;

    private PlayerActive Player => playerInstance ?? throw new InvalidOperationException($"PlayerSplatContorller on '{SceneObject.Name}' has no playerInstance");

    protected override void OnContactBegin(Contact contact)
    {
        if (IsLevelSurface(contact) && Player.FirstJumpFlag)
        {
            Log.Error("Splat Enter");
            PushOut(contact.Normal);
        }
    }

    protected override void OnContactPersist(Contact contact)
    {
        if (IsLevelSurface(contact) && Player.FirstJumpFlag)
        {
            Log.Error("Splat Normal : " + contact.Normal);
            PushOut(contact.Normal);
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (!IsLevelSurface(contact))
        {
            return;
        }

        Log.Error("Splat Exit");
        PlayerActive player = Player;
        if (!player.FirstJumpFlag)
        {
            return;
        }

        player.SplatFlag = false;
        player.SetRotationPlayer(CharacterDirection.AIRIAL);
        player.SetFreezeRigidbody(false);
        if (player.PlayerRigidbody)
        {
            player.PlayerRigidbody!.UseGravity = true;
        }
    }

    private static bool IsLevelSurface(Contact contact)
    {
        SceneObject other = contact.OtherObject;
        return other.CompareTag(GameTags.Wall) || other.CompareTag(GameTags.Spike) || other.CompareTag(GameTags.MovingWall);
    }

    private void PushOut(Vector3 normal)
    {
        PlayerActive player = Player;
        float phi = (VectorAngles.Between(Vector3.UnitX, normal) * Rotations.Deg2Rad) + (MathF.PI / 2f);
        player.TranslatePosition(new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * PushSpeed * Time.DeltaTime);
        player.SetFreezeRigidbody(false);
        player.ChangeTransFormParent(null);
        player.SplatFlag = true;
    }
}
