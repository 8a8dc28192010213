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

        if (ClearlyOverlappingBoxes(a, b)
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
    /// Two boxes that are not turned overlap where their extents do. When they overlap by a clear margin along every
    /// axis the overlap test can only answer yes (it answers no only on finding a direction that separates them), so
    /// it is not run; near a touch its own tolerance still decides. Triggers against walls and zones are mostly such
    /// boxes.
    /// </summary>
    private static bool ClearlyOverlappingBoxes(ColliderShape a, ColliderShape b)
    {
        if (a.Box is not { } boxA || b.Box is not { } boxB || !a.Unturned || !b.Unturned
            || a.RigidBody.Orientation != JQuaternion.Identity || b.RigidBody.Orientation != JQuaternion.Identity)
        {
            return false;
        }

        JVector apart = JVector.Abs((b.RigidBody.Position + b.Translation) - (a.RigidBody.Position + a.Translation));
        JVector depth = ((boxA.Size + boxB.Size) * 0.5f) - apart;
        return depth.X > ClearMargin && depth.Y > ClearMargin && depth.Z > ClearMargin;
    }
}
