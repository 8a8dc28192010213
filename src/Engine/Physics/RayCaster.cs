using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Ray casts against the colliders in the simulation, through a layer mask (bit n for layer n). A ray that starts
/// inside a collider does not hit that collider; triggers are hit only when asked for.
/// </summary>
internal sealed class RayCaster
{
    private static readonly Comparison<RayHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly DynamicTree _tree;
    private readonly DynamicTree.RayCastFilterPre _accept;
    private readonly DynamicTree.RayCastFilterPost _outside;
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private int _mask;
    private bool _hitTriggers;

    public RayCaster(DynamicTree tree)
    {
        _tree = tree;
        _accept = Accepts;
        _outside = static result => !StartsInside(result.Lambda, result.Normal);
    }

    public bool First(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, layerMask, hitTriggers, out JVector dir))
        {
            return false;
        }

        JVector from = origin.ToNative();
        if (!_tree.RayCast(from, dir, maxDistance, _accept, _outside, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
            || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RayHit((from + (dir * lambda)).ToVector3(), normal.ToVector3(), lambda, shape.Owner);
        return true;
    }

    public int All(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RayHit> hits)
    {
        hits.Clear();
        if (!Prepare(direction, maxDistance, layerMask, hitTriggers, out JVector dir))
        {
            return 0;
        }

        JVector from = origin.ToNative();
        _candidates.Clear();
        _tree.Query(_candidates, from, dir);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is ColliderShape shape && Accepts(shape)
                && shape.RayCast(from, dir, out JVector normal, out float lambda)
                && lambda <= maxDistance && !StartsInside(lambda, normal))
            {
                hits.Add(new RayHit((from + (dir * lambda)).ToVector3(), normal.ToVector3(), lambda, shape.Owner));
            }
        }

        _candidates.Clear();
        hits.Sort(s_byDistance);
        return hits.Count;
    }

    private static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal == JVector.Zero;

    private bool Prepare(Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out JVector dir)
    {
        dir = default;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        dir = (direction / length).ToNative();
        _mask = layerMask;
        _hitTriggers = hitTriggers;
        return true;
    }

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (_hitTriggers || !shape.IsTrigger) && (_mask & (1 << shape.Owner.SceneObject.Layer)) != 0;
}
