/*
 * Keeps a box primitive at the collider's size times its scale, resizing it only on change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace QuokkaHops.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full extents in the object's axes, before scaling).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>
    /// Starts at zero, which no usable size equals, so the first valid sync sets the primitive.
    /// </summary>
    private Vector3 _applied;

    internal override RigidBodyShape CreatePrimitive() => new BoxShape(1f);

    internal override bool SyncPrimitive(Vector3 scale, out bool changed)
    {
        Vector3 size = Size * scale;
        changed = false;
        if (!NativeMath.IsPositiveFinite(size.X) || !NativeMath.IsPositiveFinite(size.Y) || !NativeMath.IsPositiveFinite(size.Z))
        {
            // The primitive and _applied stay untouched, so returning to the previous size reports
            // no change.
            return false;
        }

        if (size != _applied)
        {
            _applied = size;
            ((BoxShape)Primitive).Size = size.ToNative();
            changed = true;
        }

        return true;
    }
}
