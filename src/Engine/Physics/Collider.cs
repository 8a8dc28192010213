using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>Base of the collision shapes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
