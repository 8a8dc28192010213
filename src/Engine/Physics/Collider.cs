using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Base of the collision shapes. A collider moves with the nearest <see cref="Rigidbody"/> on its object or a
/// parent; without one it is static, and moving its transform moves it from the next physics step on. Its object's
/// layer, rotation and scale apply. A trigger reports overlaps and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's own axes, before scaling.</summary>
    public Vector3 Center;

    private RigidBodyShape? _primitive;

    /// <summary>The body this collider moves with, or null while it is static (or not in the simulation).</summary>
    public Rigidbody? AttachedBody => Attached ? Body : null;

    public int Layer => SceneObject.Layer;

    internal ColliderShape? Shape { get; set; }

    internal Rigidbody? Body { get; set; }

    /// <summary>The simulation body a static collider owns alone.</summary>
    internal RigidBody? StaticBody { get; set; }

    internal bool Attached { get; set; }

    internal long SeenVersion { get; set; } = -1;

    internal bool InvalidReported { get; set; }

    internal RigidBodyShape Primitive => _primitive ??= CreatePrimitive();

    /// <summary>Extra turn from the object's axes to the primitive's own (capsules lie along a chosen axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>
    /// Brings the primitive to the size the fields give at world scale <paramref name="scale"/> (non-negative).
    /// False when that size is unusable (zero, negative or not finite).
    /// </summary>
    internal abstract bool SyncPrimitive(Vector3 scale, out bool changed);

    protected override void OnEnabled() => PhysicsWorld.Of(Runtime.Current).AddCollider(this);

    protected override void OnDisabled() => PhysicsWorld.Of(Runtime.Current).RemoveCollider(this);
}
