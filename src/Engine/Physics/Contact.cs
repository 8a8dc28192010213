using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>A contact as seen from one side: the other collider, and the normal pointing toward this object.</summary>
public sealed class Contact
{
    public Collider Other { get; internal set; } = null!;

    public SceneObject OtherObject => Other.SceneObject;
}
