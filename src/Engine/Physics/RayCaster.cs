using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Ray casts against the colliders in the simulation, through a layer mask (bit n for layer n), one ray or a batch
/// of nearby rays at a time, and the look at which colliders lie near a box; the looks and batches can also be
/// answered from a <see cref="ColliderRegion"/> gathered before. A ray that starts inside a collider does not hit
/// that collider; triggers are hit only when asked for.
/// </summary>
internal sealed class RayCaster
{
    private const long TriggerBit = 1L << 32;

    private static readonly Comparison<RayHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly DynamicTree _tree;
    private readonly DynamicTree.RayCastFilterPre _accept;
    private readonly DynamicTree.RayCastFilterPost _outside;
    private readonly List<ColliderShape> _candidates = [];
    private readonly List<long> _accepts = [];
    private readonly List<TreeBox> _boxes = [];
    private int[] _stack = new int[64];
    private JVector[] _dirs = new JVector[16];
    private int _mask;
    private bool _hitTriggers;

    /// <summary>The ray of the running first-hit cast.</summary>
    private ClearRay _ray;

    public RayCaster(DynamicTree tree)
    {
        _tree = tree;
        _accept = proxy => proxy is ColliderShape shape && Accepts(shape, _mask, _hitTriggers) && _ray.MayHit(shape.WorldBoundingBox);
        _outside = static result => !StartsInside(result.Lambda, result.Normal);
    }

    public bool First(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, out RayHit hit)
    {
        hit = default;
        if (!Prepare(direction, maxDistance, out JVector dir))
        {
            return false;
        }

        _mask = layerMask;
        _hitTriggers = hitTriggers;
        JVector from = origin.ToNative();

        // The library's walk runs the exact shape test on each shape whose tree box the ray enters, though a tree box
        // is larger than the shape by a margin: one whose own bounds the ray passes clear of is passed over.
        _ray = new ClearRay(from, dir, Reach(maxDistance));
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
        if (!Prepare(direction, maxDistance, out JVector dir))
        {
            return 0;
        }

        JVector from = origin.ToNative();
        _candidates.Clear();
        GatherAlong(from, dir, maxDistance, layerMask, hitTriggers, _candidates);
        foreach (ColliderShape shape in CollectionsMarshal.AsSpan(_candidates))
        {
            AddHit(shape, from, dir, maxDistance, hits);
        }

        _candidates.Clear();
        hits.Sort(s_byDistance);
        return hits.Count;
    }

    /// <summary>
    /// Every ray of the batch as <see cref="All(Vector3, Vector3, float, int, bool, List{RayHit})"/> casts it (the
    /// same hits in the same order), for one walk of the broad-phase tree: the colliders whose bounds meet the box
    /// around all the rays are gathered once (from <paramref name="region"/> when they lie inside it), and each ray
    /// tests only those.
    /// </summary>
    public void All(ReadOnlySpan<RayProbe> rays, List<RayHit> hits, Span<int> counts, ColliderRegion? region = null)
    {
        if (counts.Length < rays.Length)
        {
            throw new ArgumentException($"room for {counts.Length} counts, {rays.Length} rays", nameof(counts));
        }

        hits.Clear();
        counts[..rays.Length].Clear();
        if (_dirs.Length < rays.Length)
        {
            _dirs = new JVector[rays.Length];
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int mask = 0;
        bool hitTriggers = false;
        for (int i = 0; i < rays.Length; i++)
        {
            ref readonly RayProbe ray = ref rays[i];
            if (!Prepare(ray.Direction, ray.Length, out JVector dir))
            {
                _dirs[i] = JVector.Zero;
                continue;
            }

            _dirs[i] = dir;
            mask |= ray.LayerMask;
            hitTriggers |= ray.HitTriggers;
            Vector3 end = ray.Origin + (dir.ToVector3() * Reach(ray.Length));
            min = Vector3.Min(min, Vector3.Min(ray.Origin, end));
            max = Vector3.Max(max, Vector3.Max(ray.Origin, end));
        }

        _candidates.Clear();
        _accepts.Clear();
        if (mask != 0)
        {
            TreeBox span = Padded(min.ToNative(), max.ToNative());
            if (region is null || !region.Take(span, mask, hitTriggers, _candidates, _accepts))
            {
                // What a ray accepts is read off each collider once, not once a ray.
                Gather(span, mask, hitTriggers, _candidates);
                foreach (ColliderShape shape in CollectionsMarshal.AsSpan(_candidates))
                {
                    _accepts.Add(AcceptBits(shape));
                }
            }
        }

        int near = _candidates.Count;
        if (near == 0)
        {
            return;
        }

        ReadOnlySpan<ColliderShape> shapes = CollectionsMarshal.AsSpan(_candidates);
        ReadOnlySpan<long> accepts = CollectionsMarshal.AsSpan(_accepts);

        for (int i = 0; i < rays.Length; i++)
        {
            JVector dir = _dirs[i];
            if (dir == JVector.Zero)
            {
                continue;
            }

            // The ray's own walk of the tree would meet exactly the gathered colliders it accepts and whose bounds it
            // enters within its reach, in the same order: every tree box holds the bounds below it. Bounds apart from
            // the box around the ray are not entered, which a few comparisons tell before the slab test's divisions.
            ref readonly RayProbe ray = ref rays[i];
            JVector from = ray.Origin.ToNative();
            float reach = Reach(ray.Length);
            var segment = new Segment(from, dir, reach);
            var around = new SegmentBox(from, from + (dir * reach));
            int start = hits.Count;
            for (int j = 0; j < near; j++)
            {
                if (!Accepts(accepts[j], ray.LayerMask, ray.HitTriggers))
                {
                    continue;
                }

                JBoundingBox bounds = shapes[j].WorldBoundingBox;
                if (!around.Apart(bounds) && segment.Enters(bounds))
                {
                    AddHit(shapes[j], from, dir, ray.Length, hits);
                }
            }

            int count = hits.Count - start;
            counts[i] = count;
            if (count > 1)
            {
                CollectionsMarshal.AsSpan(hits).Slice(start, count).Sort(s_byDistance);
            }
        }

        _candidates.Clear();
    }

    /// <summary>
    /// The accepted colliders whose bounds (a little enlarged) meet the box from <paramref name="min"/> to
    /// <paramref name="max"/>, from <paramref name="region"/> when the box lies inside it.
    /// </summary>
    public int Near(Vector3 min, Vector3 max, int layerMask, bool hitTriggers, List<Collider> colliders, ColliderRegion? region = null)
    {
        colliders.Clear();
        _candidates.Clear();
        _accepts.Clear();
        TreeBox span = Padded(min.ToNative(), max.ToNative());
        if (region is null || !region.Take(span, layerMask, hitTriggers, _candidates, _accepts))
        {
            Gather(span, layerMask, hitTriggers, _candidates);
        }

        foreach (ColliderShape shape in CollectionsMarshal.AsSpan(_candidates))
        {
            colliders.Add(shape.Owner);
        }

        _candidates.Clear();
        return colliders.Count;
    }

    /// <summary>Gathers into <paramref name="region"/> what <see cref="Near"/> finds near the box, each with its broad-phase box.</summary>
    public void GatherRegion(Vector3 min, Vector3 max, int layerMask, bool hitTriggers, ColliderRegion region)
    {
        TreeBox span = Padded(min.ToNative(), max.ToNative());
        _boxes.Clear();
        Gather(span, layerMask, hitTriggers, region.Begin(this, span, layerMask, hitTriggers), _boxes);
        region.End(CollectionsMarshal.AsSpan(_boxes));
    }

    /// <summary>
    /// The accepted colliders whose bounds the ray enters within its length, in the order the library's own ray
    /// query finds them (so equal distances sort the same way), without visiting the tree beyond the ray's end.
    /// </summary>
    private void GatherAlong(in JVector from, in JVector dir, float maxDistance, int mask, bool hitTriggers, List<ColliderShape> into)
    {
        // The box around the ray: a node apart from it is passed over with a few comparisons, before the exact entry
        // test (three divisions an axis) is paid.
        float reach = Reach(maxDistance);
        JVector end = from + (dir * reach);
        Gather(Padded(JVector.Min(from, end), JVector.Max(from, end)), mask, hitTriggers, into, ray: new Segment(from, dir, reach));
    }

    /// <summary>
    /// The accepted colliders whose tree box meets <paramref name="span"/> and, given a <paramref name="ray"/>, whose
    /// bounds it enters within its reach, into <paramref name="into"/> (and their tree boxes into
    /// <paramref name="boxes"/>); in the tree's order, the same for every query.
    /// </summary>
    private void Gather(in TreeBox span, int mask, bool hitTriggers, List<ColliderShape> into, List<TreeBox>? boxes = null, Segment? ray = null)
    {
        int root = _tree.Root;
        if (root == DynamicTree.NullNode)
        {
            return;
        }

        ReadOnlySpan<DynamicTree.Node> nodes = _tree.Nodes;
        if (TreeBox.Disjoint(nodes[root].ExpandedBox, span))
        {
            return;
        }

        int count = 0;
        _stack[count++] = root;
        while (count > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[_stack[--count]];
            if (node.Proxy is { } proxy)
            {
                if (proxy is ColliderShape shape && Accepts(shape, mask, hitTriggers) && (ray is not { } r || r.Enters(shape.WorldBoundingBox)))
                {
                    into.Add(shape);
                    boxes?.Add(node.ExpandedBox);
                }

                continue;
            }

            if (count + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
            }

            ref readonly TreeBox left = ref nodes[node.Left].ExpandedBox;
            if (!TreeBox.Disjoint(left, span) && (ray is not { } rl || rl.Enters(left)))
            {
                _stack[count++] = node.Left;
            }

            ref readonly TreeBox right = ref nodes[node.Right].ExpandedBox;
            if (!TreeBox.Disjoint(right, span) && (ray is not { } rr || rr.Enters(right)))
            {
                _stack[count++] = node.Right;
            }
        }
    }

    /// <summary>A little beyond a ray's end, so rounding in the bounds tests never drops a hit that lies right at the end.</summary>
    private static float Reach(float maxDistance) => (maxDistance * 1.0001f) + 1e-4f;

    /// <summary>A box a little larger than the one from <paramref name="min"/> to <paramref name="max"/>, for the same rounding.</summary>
    internal static TreeBox Padded(in JVector min, in JVector max) => new(min - new JVector(1e-3f), max + new JVector(1e-3f));

    private static void AddHit(ColliderShape shape, in JVector from, in JVector dir, float maxDistance, List<RayHit> hits)
    {
        if (!ShapeInterior.Holds(shape, from) && shape.RayCast(from, dir, out JVector normal, out float lambda) && lambda <= maxDistance && !StartsInside(lambda, normal))
        {
            hits.Add(new RayHit((from + (dir * lambda)).ToVector3(), normal.ToVector3(), lambda, shape.Owner));
        }
    }

    private static bool StartsInside(float lambda, JVector normal) => lambda <= 0f && normal == JVector.Zero;

    private static bool Prepare(Vector3 direction, float maxDistance, out JVector dir)
    {
        dir = default;
        float length = direction.Length();
        if (!(length > 0f) || !float.IsFinite(length) || !(maxDistance > 0f))
        {
            return false;
        }

        dir = (direction / length).ToNative();
        return true;
    }

    private static bool Accepts(ColliderShape shape, int mask, bool hitTriggers) =>
        (hitTriggers || !shape.IsTrigger) && (mask & LayerBit(shape)) != 0;

    /// <summary>What a collider is for the masks, in one number: its layer's bit, and above it a trigger's.</summary>
    internal static long AcceptBits(ColliderShape shape) => (uint)LayerBit(shape) | (shape.IsTrigger ? TriggerBit : 0L);

    /// <summary><see cref="Accepts(ColliderShape, int, bool)"/> for a collider's <see cref="AcceptBits"/>.</summary>
    internal static bool Accepts(long bits, int mask, bool hitTriggers) => ((uint)mask & (uint)bits) != 0 && (hitTriggers || bits < TriggerBit);

    private static int LayerBit(ColliderShape shape) => 1 << shape.Owner.SceneObject.Layer;

    /// <summary>A ray as far as its reach, for the bounds tests.</summary>
    private readonly record struct Segment(JVector From, JVector Dir, float Reach)
    {
        public bool Enters(in TreeBox box) => box.RayIntersect(From, Dir, out float enter) && enter <= Reach;

        public bool Enters(in JBoundingBox box) => box.RayIntersect(From, Dir, out float enter) && enter <= Reach;
    }

    /// <summary>
    /// The box around a ray's segment, wider on every side than the rounding of the slab test and the exact ray
    /// test's tolerance (1 mm, and 1e-5 of the coordinates). Bounds apart from it are not entered within the reach
    /// (on the axis that parts them the entry lies beyond the reach, or behind the start), nor is the shape in them
    /// hit there.
    /// </summary>
    private readonly struct SegmentBox
    {
        private readonly Vector3 _low;
        private readonly Vector3 _high;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public SegmentBox(in JVector from, in JVector end)
        {
            Vector3 a = from.ToVector3();
            Vector3 b = end.ToVector3();
            Room = new Vector3(1e-3f) + ((Vector3.Abs(a) + Vector3.Abs(b)) * 1e-5f);
            _low = Vector3.Min(a, b) - Room;
            _high = Vector3.Max(a, b) + Room;
        }

        /// <summary>The margin on every side.</summary>
        public Vector3 Room { get; }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Apart(in JBoundingBox bounds) =>
            bounds.Min.X > _high.X || bounds.Max.X < _low.X || bounds.Min.Y > _high.Y || bounds.Max.Y < _low.Y || bounds.Min.Z > _high.Z || bounds.Max.Z < _low.Z;
    }

    /// <summary>
    /// A ray as far as its reach, for the first-hit cast: a shape it meets within its reach lies in bounds that,
    /// enlarged by the room of the box around it, the ray enters; one whose enlarged bounds it does not enter cannot
    /// be hit.
    /// </summary>
    private readonly struct ClearRay(in JVector from, in JVector dir, float reach)
    {
        private readonly Segment _segment = new(from, dir, reach + 1e-3f);
        private readonly SegmentBox _around = new(from, from + (dir * reach));

        public bool MayHit(in JBoundingBox bounds) =>
            !_around.Apart(bounds) && _segment.Enters(new JBoundingBox(bounds.Min - _around.Room.ToNative(), bounds.Max + _around.Room.ToNative()));
    }
}
