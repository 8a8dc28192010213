using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>How a judged jump ends: its worth, and where and on what it lands (nothing when it falls).</summary>
internal readonly record struct JumpOutcome(float Worth, SceneObject? Surface, Vector3 At, Vector3 Normal)
{
    public bool Landed => Surface is not null;

    /// <summary>The stance the character would take there: standing on a floor, else clinging, facing away from the wall.</summary>
    public CharacterDirection Stance => Normal.Y > 0.7f ? CharacterDirection.STANDARD : Normal.X > 0f ? CharacterDirection.RIGHT : CharacterDirection.LEFT;
}
