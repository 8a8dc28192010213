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
public abstract class Collider : Component, IJoinOrderEntry, ITransformWatcher
{
    public bool IsTrigger;

    /// <summary>Centre of the shape in the object's own axes, before scaling.</summary>
    public Vector3 Center;

    private RigidBodyShape? _primitive;
    private PhysicsWorld? _world;

    /// <summary>The next collider watching the same transform.</summary>
    private Collider? _nextWatcher;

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

    /// <summary>Where it sits in the world's join order; -1 while it is not in the world.</summary>
    internal int Slot { get; set; } = -1;

    int IJoinOrderEntry.Slot
    {
        get => Slot;
        set => Slot = value;
    }

    /// <summary>The centre, scale and axis a static collider's shape was last placed for (valid while <see cref="StaticPlaced"/>).</summary>
    internal bool StaticPlaced { get; set; }

    internal Vector3 PlacedCenter { get; set; }

    internal Vector3 PlacedScale { get; set; }

    internal Quaternion PlacedAxis { get; set; }

    /// <summary>Waiting in the world's list of moved colliders.</summary>
    internal bool Queued { get; set; }

    internal RigidBodyShape Primitive => _primitive ??= CreatePrimitive();

    /// <summary>Extra turn from the object's axes to the primitive's own (capsules lie along a chosen axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal abstract RigidBodyShape CreatePrimitive();

    /// <summary>
    /// Brings the primitive to the size the fields give at world scale <paramref name="scale"/> (non-negative).
    /// False when that size is unusable (zero, negative or not finite).
    /// </summary>
    internal abstract bool SyncPrimitive(Vector3 scale, out bool changed);

    /// <summary>From now on every move of the transform (or a parent) queues this collider in <paramref name="world"/>.</summary>
    internal void StartWatching(PhysicsWorld world)
    {
        if (_world is not null)
        {
            return;
        }

        _world = world;
        _nextWatcher = Transform.Watcher as Collider;
        Transform.Watcher = this;
    }

    internal void StopWatching()
    {
        if (_world is null)
        {
            return;
        }

        _world = null;
        if (ReferenceEquals(Transform.Watcher, this))
        {
            Transform.Watcher = _nextWatcher;
        }
        else
        {
            for (Collider? c = Transform.Watcher as Collider; c is not null; c = c._nextWatcher)
            {
                if (ReferenceEquals(c._nextWatcher, this))
                {
                    c._nextWatcher = _nextWatcher;
                    break;
                }
            }
        }

        _nextWatcher = null;
    }

    void ITransformWatcher.TransformMoved()
    {
        for (Collider? c = this; c is not null; c = c._nextWatcher)
        {
            c._world?.Moved(c);
        }
    }

    protected override void OnEnabled() => PhysicsWorld.Of(Runtime.Current).AddCollider(this);

    protected override void OnDisabled() => PhysicsWorld.Of(Runtime.Current).RemoveCollider(this);
}
