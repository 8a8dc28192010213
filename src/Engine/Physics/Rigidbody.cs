using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Makes its object a moving body for the colliders on it and on its children. A dynamic body falls, is pushed and
/// reacts to forces; a kinematic one moves only by its <see cref="Velocity"/> and by its transform, and pushes
/// dynamic bodies. Field changes take effect at the next physics step; moving the transform teleports the body.
/// </summary>
public sealed class Rigidbody : Component, IJoinOrderEntry
{
    public float Mass = 1f;

    public bool IsKinematic;

    public bool UseGravity = true;

    public BodyLocks Locks;

    private Vector3 _force;

    /// <summary>Velocity in world units per second; set it to launch or stop the body at the next step.</summary>
    public Vector3 Velocity { get; set; }

    internal RigidBody? Native { get; set; }

    /// <summary>The colliders attached to this body, in the order they joined.</summary>
    internal List<Collider> Colliders { get; } = [];

    internal long SeenVersion { get; set; } = -1;

    /// <summary>Where it sits in the world's join order; -1 while it is not in the world.</summary>
    internal int Slot { get; set; } = -1;

    int IJoinOrderEntry.Slot
    {
        get => Slot;
        set => Slot = value;
    }

    internal bool MassDirty { get; set; }

    /// <summary>The mass the simulation uses: the last usable value of <see cref="Mass"/>.</summary>
    internal float AppliedMass { get; set; } = 1f;

    /// <summary>The field's value at the last step, to notice a change.</summary>
    internal float SeenMass { get; set; } = float.NaN;

    internal bool MassReported { get; set; }

    /// <summary>A non-finite pose or velocity was reported and not yet followed by a sound step.</summary>
    internal bool NonFiniteReported { get; set; }

    /// <summary>The pose last handed to or read from the simulation, to tell a real move from a repeat.</summary>
    internal JVector PosePosition { get; set; }

    internal JQuaternion PoseOrientation { get; set; }

    /// <summary>Adds a force for the next physics step: the velocity changes by force / mass × step time.</summary>
    public void AddForce(Vector3 force) => _force += force;

    internal Vector3 TakeForce()
    {
        Vector3 f = _force;
        _force = Vector3.Zero;
        return f;
    }

    protected override void OnEnabled() => PhysicsWorld.Of(Runtime.Current).AddBody(this);

    protected override void OnDisabled() => PhysicsWorld.Of(Runtime.Current).RemoveBody(this);
}
