using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Sits in the simulation's collision detection: keeps apart what the layer matrix and the object rules keep apart,
/// settles trigger overlaps itself (the simulation never sees a trigger pair, so it pushes nothing), and hands every
/// solid contact it keeps to the tracker.
/// </summary>
internal sealed class CollisionFilter(LayerMatrix layers, ContactTracker contacts) : IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>Far beyond the rounding of coordinates in the shaft; shallower overlaps go to the overlap test.</summary>
    private const float ClearMargin = 0.01f;

    /// <summary>
    /// The broad phase's standing rule for which shape pairs it keeps at all: besides the library's own (not two
    /// shapes of one body), two solid shapes on static bodies never meet, so their pair is not kept and looked at
    /// every step. A level's walls and ledges touch each other everywhere, and a scrolling level moves them all.
    /// The rule depends only on what never changes while a shape is in the simulation.
    /// </summary>
    public static bool KeepsPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return World.DefaultDynamicTreeFilter(proxyA, proxyB);
        }

        RigidBody bodyA = a.RigidBody;
        RigidBody bodyB = b.RigidBody;
        return !ReferenceEquals(bodyA, bodyB)
            && (a.IsTrigger || b.IsTrigger || bodyA.MotionType != MotionType.Static || bodyB.MotionType != MotionType.Static);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return false;
        }

        // Colliders of one object never meet; those of one body are kept apart by the simulation already.
        if (ReferenceEquals(a.Owner.SceneObject, b.Owner.SceneObject)
            || layers.IsIgnored(a.Owner.SceneObject.Layer, b.Owner.SceneObject.Layer))
        {
            return false;
        }

        if (!a.IsTrigger && !b.IsTrigger)
        {
            return true;
        }

        // Shapes on static bodies move only when placed anew, so an overlap found in the last step still holds.
        if (a.RigidBody.MotionType == MotionType.Static && b.RigidBody.MotionType == MotionType.Static && contacts.TouchUnmoved(a, b))
        {
            return false;
        }

        if (ClearlyOverlapping(a, b)
            || NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position))
        {
            contacts.TouchTrigger(a, b);
        }

        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        contacts.TouchSolid((ColliderShape)shapeA, (ColliderShape)shapeB, pointA, pointB, normal, penetration);
        return true;
    }

    /// <summary>
    /// Whether two shapes overlap by a clear margin, where the overlap test can only answer yes (it answers no only on
    /// finding a direction that separates them), so it need not run; near a touch its own tolerance still decides.
    /// Known here: a box that is not turned against another such box (they overlap where their extents do) or against a
    /// ball or capsule (which holds a ball around every point of its axis). Triggers against walls and zones, and the
    /// zones against a character's round colliders, are mostly such pairs.
    /// </summary>
    private static bool ClearlyOverlapping(ColliderShape a, ColliderShape b)
    {
        bool aligned = AxisAligned(a, out JVector centerA, out JVector halfA);
        if (AxisAligned(b, out JVector centerB, out JVector halfB))
        {
            if (aligned)
            {
                JVector depth = halfA + halfB - JVector.Abs(centerB - centerA);
                return depth.X > ClearMargin && depth.Y > ClearMargin && depth.Z > ClearMargin;
            }

            return RoundClearlyInside(a, centerB, halfB);
        }

        return aligned && RoundClearlyInside(b, centerA, halfA);
    }

    /// <summary>A box turned neither on its body nor with it: its centre and half extents in the world's axes.</summary>
    private static bool AxisAligned(ColliderShape shape, out JVector center, out JVector half)
    {
        if (shape.Box is not { } box || !shape.Unturned || shape.RigidBody.Orientation != JQuaternion.Identity)
        {
            center = half = default;
            return false;
        }

        center = shape.RigidBody.Position + shape.Translation;
        half = box.Size * 0.5f;
        return true;
    }

    /// <summary>
    /// A ball or capsule whose centre or an end of its axis lies nearer than its radius less the margin to the box from
    /// <paramref name="center"/> by <paramref name="half"/> in the world's axes.
    /// </summary>
    private static bool RoundClearlyInside(ColliderShape shape, in JVector center, in JVector half)
    {
        float radius;
        float halfLength = 0f;
        if (shape.Sphere is { } sphere)
        {
            radius = sphere.Radius;
        }
        else if (shape.Capsule is { } capsule)
        {
            radius = capsule.Radius;
            halfLength = capsule.Length * 0.5f;
        }
        else
        {
            return false;
        }

        float reach = radius - ClearMargin;
        if (reach <= 0f)
        {
            return false;
        }

        ref RigidBodyData body = ref shape.RigidBody.Data;
        JVector middle = body.Position + JVector.Transform(shape.Translation, body.Orientation);
        if (Within(middle, center, half, reach))
        {
            return true;
        }

        if (halfLength <= 0f)
        {
            return false;
        }

        JVector axis = JVector.Transform(JVector.Transform(JVector.UnitY, shape.Transformation), body.Orientation) * halfLength;
        return Within(middle + axis, center, half, reach) || Within(middle - axis, center, half, reach);
    }

    /// <summary>Whether the point lies nearer than <paramref name="reach"/> to the box.</summary>
    private static bool Within(in JVector point, in JVector center, in JVector half, float reach)
    {
        JVector outside = JVector.Max(JVector.Abs(point - center) - half, JVector.Zero);
        return outside.LengthSquared() < reach * reach;
    }
}
