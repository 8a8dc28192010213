using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// A solid contact as seen from one side: this side's collider, the other collider with its object and body, and
/// the points where they touch, each with the normal pointing from the other surface toward this object.
/// The engine reuses the record for the next contact once this one has ended; copy what must outlive the end hook.
/// </summary>
public sealed class Contact
{
    public const int MaxPoints = 4;

    // Manifold points closer than this to the deepest point add nothing.
    private const float DuplicateDistanceSquared = 1e-6f;

    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];

    /// <summary>The collider on the side that receives this record.</summary>
    public Collider Collider { get; private set; } = null!;

    public Collider Other { get; private set; } = null!;

    public SceneObject OtherObject => Other.SceneObject;

    /// <summary>The body the other collider moves with; null for a static collider.</summary>
    public Rigidbody? OtherBody { get; private set; }

    public int PointCount { get; private set; }

    /// <summary>The deepest point of the contact.</summary>
    public Vector3 Point => _points[0].Point;

    /// <summary>The normal of the contact, pointing from the other surface toward this object.</summary>
    public Vector3 Normal => _points[0].Normal;

    public ContactPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the contact has {PointCount} points");
        }

        return _points[index];
    }

    internal void Bind(Collider self, Collider other, Rigidbody? otherBody)
    {
        Collider = self;
        Other = other;
        OtherBody = otherBody;
        PointCount = 0;
    }

    /// <summary>
    /// Takes the points of this step's contact. <paramref name="normal"/> points from shape A to shape B;
    /// <paramref name="towardA"/> turns it round for A's side.
    /// </summary>
    internal void SetPoints(in JVector pointA, in JVector pointB, in JVector normal, float penetration, ref CollisionManifold manifold, bool towardA)
    {
        Vector3 n = towardA ? -normal.ToVector3() : normal.ToVector3();
        Vector3 deepest = ((pointA + pointB) * 0.5f).ToVector3();
        _points[0] = new ContactPoint(deepest, n, -penetration);
        int count = 1;
        Span<JVector> onA = manifold.ManifoldA;
        Span<JVector> onB = manifold.ManifoldB;
        for (int i = 0; i < manifold.Count && count < MaxPoints; i++)
        {
            Vector3 p = ((onA[i] + onB[i]) * 0.5f).ToVector3();
            if (Vector3.DistanceSquared(p, deepest) < DuplicateDistanceSquared)
            {
                continue;
            }

            float depth = JVector.Dot(onA[i] - onB[i], normal);
            _points[count++] = new ContactPoint(p, n, -depth);
        }

        PointCount = count;
    }
}
