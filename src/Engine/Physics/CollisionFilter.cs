using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Sits in the simulation's collision detection: keeps apart what the layer matrix and the object rules keep apart,
/// settles trigger overlaps itself (the simulation never sees a trigger pair, so it pushes nothing), and hands every
/// solid contact it keeps to the tracker.
/// </summary>
internal sealed class CollisionFilter(LayerMatrix layers, ContactTracker contacts) : IBroadPhaseFilter, INarrowPhaseFilter
{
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

        if (NarrowPhase.Overlap(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position))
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
}
