using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// Whether a point lies inside a collider's shape, clear of its surface. A ray from such a point starts inside the
/// shape and so never hits it, which spares the exact ray test (an iterative search that costs far more than this).
/// The answer errs on the side of no: near the surface, or for a kind of shape not known here.
/// </summary>
internal static class ShapeInterior
{
    /// <summary>How far inside the surface the point must lie: this much, and this share of the shape's extent.</summary>
    private const float Clearance = 1e-3f;

    private const float RelativeClearance = 1e-4f;

    public static bool Holds(ColliderShape shape, in JVector point)
    {
        JVector p = point;
        if (shape.RigidBody is { } body)
        {
            ref RigidBodyData data = ref body.Data;
            p = JVector.ConjugatedTransform(p - data.Position, data.Orientation);
        }

        p -= shape.Translation;
        if (shape.Transformation != JMatrix.Identity)
        {
            if (!JMatrix.Inverse(shape.Transformation, out JMatrix toShape))
            {
                return false;
            }

            p = JVector.Transform(p, toShape);
        }

        switch (shape.OriginalShape)
        {
            case BoxShape box:
                JVector half = box.Size * 0.5f;
                return Within(MathF.Abs(p.X), half.X) && Within(MathF.Abs(p.Y), half.Y) && Within(MathF.Abs(p.Z), half.Z);
            case SphereShape sphere:
                return Within(p.Length(), sphere.Radius);
            case CapsuleShape capsule:
                float halfLength = capsule.Length * 0.5f;
                p.Y -= Math.Clamp(p.Y, -halfLength, halfLength);
                return Within(p.Length(), capsule.Radius);
            default:
                return false;
        }
    }

    private static bool Within(float distance, float extent) => distance < extent - Clearance - (RelativeClearance * extent);
}
