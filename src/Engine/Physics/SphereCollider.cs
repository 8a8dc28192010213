using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QuokkaHops.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/>; it stays round under uneven scale, taking the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    private float _applied;

    internal override RigidBodyShape CreatePrimitive() => new SphereShape(1f);

    internal override bool SyncPrimitive(Vector3 scale, out bool changed)
    {
        float radius = Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        changed = false;
        if (!NativeMath.IsPositiveFinite(radius))
        {
            return false;
        }

        if (radius != _applied)
        {
            _applied = radius;
            ((SphereShape)Primitive).Radius = radius;
            changed = true;
        }

        return true;
    }
}
