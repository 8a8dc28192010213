/*
 * Stores a box as two corners, derives its measures from them on each read, and refits a local box
 * to the world axes by bounding its eight transformed corners, since under rotation any of them
 * may be outermost.
 */
using System.Numerics;

namespace QuokkaHops.Engine.Rendering;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>The world box around a local box carried through <paramref name="localToWorld"/>.</summary>
    public static BoundingBox Transformed(BoundingBox local, Matrix4x4 localToWorld)
    {
        // Starting inverted lets the first corner set both bounds; starting at zero would pull the
        // world origin into the box.
        Vector3 min = new(float.PositiveInfinity);
        Vector3 max = new(float.NegativeInfinity);
        for (int corner = 0; corner < 8; corner++)
        {
            // Bits 0, 1 and 2 pick Max over Min for x, y and z: corner 5 (binary 101) is Max.X,
            // Min.Y, Max.Z.
            Vector3 p = new(
                (corner & 1) == 0 ? local.Min.X : local.Max.X,
                (corner & 2) == 0 ? local.Min.Y : local.Max.Y,
                (corner & 4) == 0 ? local.Min.Z : local.Max.Z);
            Vector3 w = Vector3.Transform(p, localToWorld);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }

        return new BoundingBox(min, max);
    }
}
