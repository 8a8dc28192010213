using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// A capsule along <see cref="Axis"/>: <see cref="Height"/> is its full length with both caps, <see cref="Radius"/>
/// the radius of its round part. Scale along the axis stretches the length; the larger of the other two scales the radius.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public CapsuleAxis Axis = CapsuleAxis.Y;

    // The primitive lies along its own y axis; these turn y onto x and onto z.
    private static readonly Quaternion s_yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion s_yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    private float _appliedRadius;
    private float _appliedLength = -1f;

    internal override Quaternion AxisRotation => Axis switch
    {
        CapsuleAxis.X => s_yToX,
        CapsuleAxis.Z => s_yToZ,
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreatePrimitive() => new CapsuleShape(1f, 1f);

    internal override bool SyncPrimitive(Vector3 scale, out bool changed)
    {
        (float along, float across) = Axis switch
        {
            CapsuleAxis.X => (scale.X, MathF.Max(scale.Y, scale.Z)),
            CapsuleAxis.Z => (scale.Z, MathF.Max(scale.X, scale.Y)),
            _ => (scale.Y, MathF.Max(scale.X, scale.Z)),
        };
        float radius = Radius * across;
        float height = Height * along;
        changed = false;
        if (!NativeMath.IsPositiveFinite(radius) || !float.IsFinite(height) || height < 0f)
        {
            return false;
        }

        // A capsule shorter than its two caps is a sphere.
        float length = MathF.Max(0f, height - (2f * radius));
        if (radius != _appliedRadius || length != _appliedLength)
        {
            _appliedRadius = radius;
            _appliedLength = length;
            var capsule = (CapsuleShape)Primitive;
            capsule.Radius = radius;
            capsule.Length = length;
            changed = true;
        }

        return true;
    }
}
