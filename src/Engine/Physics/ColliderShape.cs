using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame, carrying the collider it stands for.</summary>
/// <remarks>
/// The broad-phase tree asks a shape for its velocity only to leave room ahead of it when it puts the shape back in
/// the tree. A static shape has none, yet a scrolling level carries it along every step, and with the tree's small
/// margin alone it would leave its box and be put back every few steps. So a static shape answers the tree with its
/// last move's way instead (<see cref="Lead"/>); the solver and contacts still see a body at rest.
/// </remarks>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive) : TransformedShape(primitive, JVector.Zero), IDynamicTreeProxy
{
    /// <summary>
    /// The room a moved static shape's box keeps ahead of it, in the way it moved (<see cref="PutBack"/> leaves 1.5 times
    /// this, the middle of the library's own range). Larger saves more re-insertions of a scrolling level, but every
    /// look into the tree meets larger boxes.
    /// </summary>
    public const float LeadReach = 0.5f;

    /// <summary>
    /// The first of the pairs that have not ended in which this shape comes first (the lower shape id), chained through
    /// <see cref="ColliderPair.NextOfA"/>: a shape touches a few others at most, so finding a pair is a short walk.
    /// </summary>
    public ColliderPair? FirstPair { get; set; }

    /// <summary>A static shape's last move (zero until it moves).</summary>
    private JVector _lastMove;

    /// <summary>Set while <see cref="PutBack"/> has the tree take the bounds: they include the room it keeps.</summary>
    private bool _withRoom;

    /// <summary>No offset and no turn from its body's frame, as most static colliders are.</summary>
    private bool _atOrigin = true;

    /// <summary>No turn from its body's frame (an offset at most).</summary>
    public bool Unturned { get; private set; } = true;

    public Collider Owner { get; } = owner;

    /// <summary>The primitive when it is a box, a ball or a capsule (read for every trigger pair, cheaper than asking its type).</summary>
    public BoxShape? Box { get; } = primitive as BoxShape;

    public SphereShape? Sphere { get; } = primitive as SphereShape;

    public CapsuleShape? Capsule { get; } = primitive as CapsuleShape;

    /// <summary>Whether it joined the simulation as a trigger; changing the collider's flag re-attaches it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Counts the placements of the shape (its body's pose, its place on the body, its size): equal counts mean it covers the same space.</summary>
    public int Placements { get; set; }

    /// <summary>What a static shape tells the tree as its velocity: its last move's way, at the length that makes the tree keep <see cref="LeadReach"/> ahead.</summary>
    public JVector Lead
    {
        get
        {
            float length = _lastMove.Length();
            return length > 0f && float.IsFinite(length) ? _lastMove * (LeadReach / DynamicTree.ExpandFactor / length) : JVector.Zero;
        }
    }

    JVector IDynamicTreeProxy.Velocity => RigidBody is { MotionType: MotionType.Static } ? Lead : Velocity;

    /// <summary>Waiting to be put back in the broad-phase tree.</summary>
    public bool OutOfBox { get; set; }

    /// <summary>A static shape's body moved by <paramref name="delta"/>.</summary>
    public void MovedBy(in JVector delta) => _lastMove = delta;

    /// <summary>
    /// Takes the shape out of the tree and puts it back (finding its new pairs) with room around it as the library's
    /// own update leaves: its margin on every side, and ahead of the shape's velocity (for a static one, its
    /// <see cref="Lead"/>) the middle of the library's range. The library's single-shape update keeps no room, so
    /// the bounds it reads carry the room for that call.
    /// </summary>
    public void PutBack(DynamicTree tree)
    {
        _withRoom = true;
        try
        {
            tree.Update(this);
        }
        finally
        {
            _withRoom = false;
            UpdateWorldBoundingBox();
        }
    }

    /// <summary>Places the primitive in its body's frame; each setter recomputes the bounds, so only changes are set.</summary>
    public void Place(in JVector translation, in JMatrix transformation)
    {
        if (!NativeMath.SameBits(Translation, translation))
        {
            Translation = translation;
        }

        if (!NativeMath.SameBits(Transformation, transformation))
        {
            Transformation = transformation;
        }

        Unturned = Transformation == JMatrix.Identity;
        _atOrigin = Unturned && Translation == JVector.Zero;
    }

    /// <summary>
    /// At its body's origin the bounds are the primitive's own: the same box the general path builds (it turns the
    /// body's orientation by the identity and moves the position by nothing), without the arithmetic. Every shape's
    /// bounds are rebuilt each step.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (_atOrigin)
        {
            OriginalShape.CalculateBoundingBox(orientation, position, out box);
        }
        else
        {
            base.CalculateBoundingBox(orientation, position, out box);
        }

        if (_withRoom)
        {
            AddRoom(ref box, ((IDynamicTreeProxy)this).Velocity * (DynamicTree.ExpandFactor * 1.5f));
        }
    }

    private static void AddRoom(ref JBoundingBox box, in JVector ahead)
    {
        var margin = new JVector(DynamicTree.ExpandEps);
        box.Min = box.Min + JVector.Min(ahead, JVector.Zero) - margin;
        box.Max = box.Max + JVector.Max(ahead, JVector.Zero) + margin;
    }
}
