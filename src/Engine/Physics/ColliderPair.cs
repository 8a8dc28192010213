namespace QuokkaHops.Engine.Physics;

/// <summary>Two colliders that touch (or overlap, for a trigger), from the step they met until their end is delivered.</summary>
internal sealed class ColliderPair
{
    public ColliderShape ShapeA { get; private set; } = null!;

    public ColliderShape ShapeB { get; private set; } = null!;

    public Collider A => ShapeA.Owner;

    public Collider B => ShapeB.Owner;

    /// <summary>The bodies the colliders moved with when they met; their objects hear about the pair too.</summary>
    public Rigidbody? BodyA { get; private set; }

    public Rigidbody? BodyB { get; private set; }

    public bool IsTrigger { get; private set; }

    /// <summary>The next open pair whose first shape is this one's (see <see cref="ColliderShape.FirstPair"/>).</summary>
    public ColliderPair? NextOfA { get; set; }

    /// <summary>The last step in which the simulation found them touching.</summary>
    public int SeenStep { get; set; }

    /// <summary>The shapes' placement counts when a trigger pair was last found overlapping.</summary>
    public (int A, int B) SeenPlacements { get; set; }

    public bool Began { get; set; }

    public bool Ended { get; set; }

    public bool EndDelivered { get; set; }

    /// <summary>The record A's side receives (its other is B), and B's.</summary>
    public Contact ForA { get; } = new();

    public Contact ForB { get; } = new();

    public void Start(ColliderShape a, ColliderShape b, bool isTrigger)
    {
        ShapeA = a;
        ShapeB = b;
        BodyA = a.Owner.AttachedBody;
        BodyB = b.Owner.AttachedBody;
        IsTrigger = isTrigger;
        Began = false;
        Ended = false;
        EndDelivered = false;
        ForA.Bind(a.Owner, b.Owner, BodyB);
        ForB.Bind(b.Owner, a.Owner, BodyA);
    }

    public bool Involves(Collider c) => ReferenceEquals(A, c) || ReferenceEquals(B, c);

    public bool Joins(int layerA, int layerB)
    {
        int a = A.SceneObject.Layer;
        int b = B.SceneObject.Layer;
        return (a == layerA && b == layerB) || (a == layerB && b == layerA);
    }
}
