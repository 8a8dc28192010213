using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame, carrying the collider it stands for.</summary>
internal sealed class ColliderShape(Collider owner, RigidBodyShape primitive) : TransformedShape(primitive, JVector.Zero)
{
    /// <summary>No offset and no turn from its body's frame, as most static colliders are.</summary>
    private bool _atOrigin = true;

    /// <summary>No turn from its body's frame (an offset at most).</summary>
    public bool Unturned { get; private set; } = true;

    public Collider Owner { get; } = owner;

    /// <summary>Whether it joined the simulation as a trigger; changing the collider's flag re-attaches it.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Counts the placements of the shape (its body's pose, its place on the body, its size): equal counts mean it covers the same space.</summary>
    public int Placements { get; set; }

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
    }
}
