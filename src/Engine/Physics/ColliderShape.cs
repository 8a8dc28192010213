using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame, carrying the collider it stands for.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive) : TransformedShape(primitive, JVector.Zero)
{
    public Collider Owner { get; } = owner;

    /// <summary>Whether it joined the simulation as a trigger; changing the collider's flag re-attaches it.</summary>
    public bool IsTrigger { get; set; }
}
