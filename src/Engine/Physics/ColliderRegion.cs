using System.Numerics;
using Jitter2.Collision;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// The colliders that lay near a box when it was gathered (<see cref="PhysicsWorld.GatherRegion"/>), in the broad
/// phase's order, each with its broad-phase box. A look or a batch cast inside that box answers from them exactly as
/// the world's own would (the broad phase finds a collider in a box only if the collider's own box meets it), for a
/// few comparisons a collider instead of a walk of the broad phase; one reaching outside it asks the world. It stands
/// for the world only while nothing moves and the world does not step: gather anew after that.
/// </summary>
public sealed class ColliderRegion
{
    private readonly List<ColliderShape> _shapes = [];
    private TreeBox[] _boxes = new TreeBox[16];
    private long[] _accepts = new long[16];
    private TreeBox _span;
    private int _mask;
    private bool _hitTriggers;
    private RayCaster? _caster;

    /// <summary>How many colliders were gathered.</summary>
    public int Count => _shapes.Count;

    /// <summary>The <paramref name="index"/>-th collider gathered, in the broad phase's order.</summary>
    public Collider this[int index] => _shapes[index].Owner;

    /// <summary>
    /// Whether every collider a look at the box from <paramref name="min"/> to <paramref name="max"/> (on the
    /// region's layers) would find is among those gathered.
    /// </summary>
    public bool Covers(Vector3 min, Vector3 max) => _caster is not null && TreeBox.Contains(_span, RayCaster.Padded(min.ToNative(), max.ToNative()));

    /// <summary>
    /// Whether <see cref="PhysicsWorld.CollidersNear"/> would find, near the box from <paramref name="min"/> to
    /// <paramref name="max"/> with the region's mask, one of the gathered colliders that are
    /// <paramref name="chosen"/> (chosen[i] for the i-th). The box must lie inside the region (<see cref="Covers"/>).
    /// </summary>
    public bool AnyNear(Vector3 min, Vector3 max, ReadOnlySpan<bool> chosen)
    {
        TreeBox span = RayCaster.Padded(min.ToNative(), max.ToNative());
        if (_caster is null || !TreeBox.Contains(_span, span))
        {
            throw new InvalidOperationException($"the box {min}..{max} reaches outside the region gathered");
        }

        for (int i = 0; i < _shapes.Count; i++)
        {
            if (chosen[i] && !TreeBox.Disjoint(_boxes[i], span))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>As <see cref="PhysicsWorld.CollidersNear"/> finds them, from the region when the box and mask lie inside it.</summary>
    public int CollidersNear(Vector3 min, Vector3 max, int layerMask, List<Collider> colliders, bool hitTriggers = false) =>
        Caster.Near(min, max, layerMask, hitTriggers, colliders, this);

    /// <summary>As <see cref="PhysicsWorld.RayCastAll(ReadOnlySpan{RayProbe}, List{RayHit}, Span{int})"/> casts them, from the region when the rays lie inside it.</summary>
    public void RayCastAll(ReadOnlySpan<RayProbe> rays, List<RayHit> hits, Span<int> counts) => Caster.All(rays, hits, counts, this);

    private RayCaster Caster => _caster ?? throw new InvalidOperationException("the region was never gathered");

    /// <summary>Starts a gathering for <paramref name="caster"/> of the colliders on <paramref name="mask"/> meeting <paramref name="span"/>.</summary>
    internal List<ColliderShape> Begin(RayCaster caster, in TreeBox span, int mask, bool hitTriggers)
    {
        _caster = caster;
        _span = span;
        _mask = mask;
        _hitTriggers = hitTriggers;
        _shapes.Clear();
        return _shapes;
    }

    /// <summary>Notes each gathered collider's broad-phase box and what it is (its layer's bit, and above it a trigger's).</summary>
    internal void End(ReadOnlySpan<TreeBox> boxes)
    {
        if (_boxes.Length < _shapes.Count)
        {
            int size = Math.Max(_shapes.Count, _boxes.Length * 2);
            _boxes = new TreeBox[size];
            _accepts = new long[size];
        }

        boxes.CopyTo(_boxes);
        for (int i = 0; i < _shapes.Count; i++)
        {
            _accepts[i] = RayCaster.AcceptBits(_shapes[i]);
        }
    }

    /// <summary>
    /// The gathered colliders a look at <paramref name="span"/> on <paramref name="mask"/> would find, in order, with
    /// what they are; false when that look reaches outside the region.
    /// </summary>
    internal bool Take(in TreeBox span, int mask, bool hitTriggers, List<ColliderShape> shapes, List<long> accepts)
    {
        if ((mask & ~_mask) != 0 || (hitTriggers && !_hitTriggers) || !TreeBox.Contains(_span, span))
        {
            return false;
        }

        for (int i = 0; i < _shapes.Count; i++)
        {
            long what = _accepts[i];
            if (RayCaster.Accepts(what, mask, hitTriggers) && !TreeBox.Disjoint(_boxes[i], span))
            {
                shapes.Add(_shapes[i]);
                accepts.Add(what);
            }
        }

        return true;
    }
}
