using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Keeps each <see cref="Rigidbody"/>'s simulation body in step with the component: its settings and transform
/// before a step, gravity and forces as velocity changes, and the simulated pose and velocity back after it.
/// </summary>
internal sealed class BodySync(World native)
{
    public void Create(Rigidbody body)
    {
        RigidBody nb = native.CreateRigidBody();
        nb.Tag = body;

        // Gravity and forces are applied here, not by the simulation, so a change takes effect in the same step;
        // no linear damping keeps free flight on the ballistic arc the aim guide predicts.
        nb.AffectedByGravity = false;
        nb.Damping = (0f, nb.Damping.angular);
        body.Native = nb;
        body.MassDirty = true;
        Teleport(body);
    }

    public void Destroy(Rigidbody body)
    {
        if (body.Native is not null)
        {
            native.Remove(body.Native);
            body.Native = null;
        }
    }

    /// <summary>Settings and teleports, before the colliders are placed.</summary>
    public void Prepare(Rigidbody body)
    {
        RigidBody nb = body.Native!;
        MotionType motion = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (nb.MotionType != motion)
        {
            nb.MotionType = motion;
        }

        MotionAxes allowed = body.Locks.ToAllowedMotion();
        if (nb.AllowedMotion != allowed)
        {
            nb.AllowedMotion = allowed;
        }

        if (!body.Mass.Equals(body.SeenMass))
        {
            body.SeenMass = body.Mass;
            body.MassDirty = true;
        }

        if (body.Transform.Version != body.SeenVersion)
        {
            Teleport(body);
        }
    }

    /// <summary>Mass and inertia from the solid colliders, scaled to the body's mass.</summary>
    public void UpdateMass(Rigidbody body)
    {
        body.MassDirty = false;
        float mass = body.Mass;
        if (!NativeMath.IsPositiveFinite(mass))
        {
            if (!body.MassReported)
            {
                body.MassReported = true;
                Log.Error($"physics: Rigidbody on '{body.SceneObject.Name}' has mass {mass}; a mass must be above 0, keeping {body.AppliedMass}");
            }

            return;
        }

        body.MassReported = false;
        body.AppliedMass = mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (Collider c in body.Colliders)
        {
            if (c.Shape is { IsTrigger: false } shape)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia += i;
                shapeMass += m;
            }
        }

        inertia = shapeMass > 0f && JSymmetricMatrix.Inverse(inertia, out _)
            ? JSymmetricMatrix.Multiply(inertia, mass / shapeMass)
            : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        body.Native!.SetMassInertia(inertia, mass);
    }

    /// <summary>The velocity for this step: the component's, plus gravity and the forces added since the last step.</summary>
    public void ApplyVelocity(Rigidbody body, Vector3 gravity, float dt)
    {
        Vector3 force = body.TakeForce();
        Vector3 v = body.Velocity;
        if (!body.IsKinematic)
        {
            Vector3 accel = (body.UseGravity ? gravity : Vector3.Zero) + (force / body.AppliedMass);
            v += accel * dt;
        }

        if (!NativeMath.IsFinite(v))
        {
            ReportNonFinite(body, $"velocity {v}");
            v = Vector3.Zero;
            body.Velocity = v;
        }

        body.Native!.Velocity = v.ToNative();
    }

    /// <summary>The simulated pose and velocity back into the component and its transform.</summary>
    public void WriteBack(Rigidbody body)
    {
        RigidBody nb = body.Native!;
        if (!NativeMath.IsFinite(nb.Position) || !NativeMath.IsFinite(nb.Orientation) || !NativeMath.IsFinite(nb.Velocity)
            || !NativeMath.IsFinite(nb.AngularVelocity))
        {
            // The simulation blew up for this body: put it back where it last was, at rest, before the broad phase
            // meets a box without bounds and the world stops stepping.
            ReportNonFinite(body, "pose or velocity after a step");
            nb.Position = body.PosePosition;
            nb.Orientation = body.PoseOrientation;
            nb.Velocity = JVector.Zero;
            nb.AngularVelocity = JVector.Zero;
        }
        else
        {
            body.NonFiniteReported = false;
        }

        body.Velocity = nb.Velocity.ToVector3();
        JVector p = nb.Position;
        JQuaternion q = nb.Orientation;
        if (p != body.PosePosition || q != body.PoseOrientation)
        {
            body.PosePosition = p;
            body.PoseOrientation = q;
            body.Transform.Position = p.ToVector3();
            body.Transform.Rotation = q.ToQuaternion();
        }

        body.SeenVersion = body.Transform.Version;
        foreach (Collider c in body.Colliders)
        {
            c.SeenVersion = c.Transform.Version;
        }
    }

    private static void ReportNonFinite(Rigidbody body, string what)
    {
        if (!body.NonFiniteReported)
        {
            body.NonFiniteReported = true;
            Log.Error($"physics: Rigidbody on '{body.SceneObject.Name}' has a non-finite {what}; it is put back at its last pose, at rest");
        }
    }

    private static void Teleport(Rigidbody body)
    {
        RigidBody nb = body.Native!;
        if (!NativeMath.IsFinite(body.Transform.Position) || !NativeMath.IsFinite(body.Transform.Rotation))
        {
            ReportNonFinite(body, $"pose {body.Transform.Position} (moved there)");
            body.Transform.Position = nb.Position.ToVector3();
            body.Transform.Rotation = nb.Orientation.ToQuaternion();
        }

        JVector p = body.Transform.Position.ToNative();
        JQuaternion q = body.Transform.Rotation.ToNative();
        if (nb.IsActive && nb.Shapes.Count > 0 && (q == nb.Orientation || nb.MotionType == MotionType.Kinematic))
        {
            // A move without a turn (a scrolling level carries the character along), or any move of a kinematic body
            // (a bullet carried by its area, turned by the rounding of its parents' poses): besides the broad phase,
            // the setters only drop the saved contacts (their inertia and wake-up work changes nothing for an awake
            // body that did not turn, nor for a kinematic one, which has no inertia). Its colliders moved with it, so
            // their placement refreshes the broad phase once.
            if (p != nb.Position || q != nb.Orientation)
            {
                DirectPose.Write(nb, p, q);
            }
        }
        else
        {
            if (p != nb.Position)
            {
                nb.Position = p;
            }

            if (q != nb.Orientation)
            {
                nb.Orientation = q;
            }
        }

        body.PosePosition = p;
        body.PoseOrientation = q;
        body.SeenVersion = body.Transform.Version;
    }
}
