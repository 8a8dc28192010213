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
    private readonly List<ColliderShape> _candidates = [];
    private int[] _stack = new int[64];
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
        GatherAlong(from, dir, maxDistance);
        foreach (ColliderShape shape in _candidates)
        {
            if (shape.RayCast(from, dir, out JVector normal, out float lambda)
                && lambda <= maxDistance && !StartsInside(lambda, normal))
            {
                hits.Add(new RayHit((from + (dir * lambda)).ToVector3(), normal.ToVector3(), lambda, shape.Owner));
            }
        }

        _candidates.Clear();
        hits.Sort(s_byDistance);
        return hits.Count;
    }

    /// <summary>
    /// The accepted colliders whose bounds the ray enters within its length, in the order the library's own ray
    /// query finds them (so equal distances sort the same way), without visiting the tree beyond the ray's end.
    /// </summary>
    private void GatherAlong(in JVector from, in JVector dir, float maxDistance)
    {
        int root = _tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }

        // A little beyond the end, so rounding in the bounds tests never drops a hit that lies right at the end.
        float reach = (maxDistance * 1.0001f) + 1e-4f;

        // The box around the ray, a little larger: a node apart from it is passed over with a few comparisons,
        // before the exact entry test (three divisions an axis) is paid.
        JVector end = from + (dir * reach);
        var span = new TreeBox(JVector.Min(from, end) - new JVector(1e-3f), JVector.Max(from, end) + new JVector(1e-3f));
        ReadOnlySpan<DynamicTree.Node> nodes = _tree.Nodes;
        int count = 0;
        _stack[count++] = root;
        while (count > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[_stack[--count]];
            if (node.Proxy is { } proxy)
            {
                if (proxy is ColliderShape shape && Accepts(shape)
                    && shape.WorldBoundingBox.RayIntersect(from, dir, out float enter) && enter <= reach)
                {
                    _candidates.Add(shape);
                }

                continue;
            }

            if (count + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }

            ref readonly TreeBox left = ref nodes[node.Left].ExpandedBox;
            if (!TreeBox.Disjoint(left, span) && left.RayIntersect(from, dir, out float enterLeft) && enterLeft <= reach)
            {
                _stack[count++] = node.Left;
            }

            ref readonly TreeBox right = ref nodes[node.Right].ExpandedBox;
            if (!TreeBox.Disjoint(right, span) && right.RayIntersect(from, dir, out float enterRight) && enterRight <= reach)
            {
                _stack[count++] = node.Right;
            }
        }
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
