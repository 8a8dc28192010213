/*
 * Builds the vertex, normal, UV and index lists for two round solids and returns each as a new
 * Mesh. Both methods step the same angle around the y axis in Slices steps, so their outlines
 * match, and they share nothing but the two constants. In each, the vertex at s == Slices repeats
 * the position of s == 0 with u = 1 instead of 0, so the texture closes at the seam rather than
 * running backwards across the last slice.
 */
using System.Numerics;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Desktop;

/// <summary>The round primitives the native library does not make centred the way the engine defines them.</summary>
internal static class PrimitiveMeshes
{
    private const int Slices = 24;
    private const int CapRings = 8;

    /// <summary>Diameter 1, from y = -1 to y = 1, with flat caps.</summary>
    public static Mesh Cylinder()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int s = 0; s <= Slices; s++)
        {
            float angle = s * 2f * MathF.PI / Slices;
            var rim = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
            {
                vertices.Add((rim * 0.5f) + new Vector3(0f, y, 0f));
                normals.Add(rim);
                uvs.Add(new Vector2(s / (float)Slices, (y + 1f) * 0.5f));
            }

            if (s < Slices)
            {
                // Each step added two vertices, bottom then top, so column s starts at index 2s.
                // The quad to the next column is i, i + 1, i + 3, i + 2, cut into two triangles;
                // the last column only closes the seam and starts no quad.
                int i = s * 2;
                triangles.AddRange([i, i + 1, i + 3, i, i + 3, i + 2]);
            }
        }

        foreach (float y in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The caps get their own rim vertices because their normals point along y while the
            // side's point outwards; sharing them would shade the edge as if it were rounded. Each
            // cap adds 26 vertices, a centre and 25 on the rim, so the indices are relative to
            // centre.
            int centre = vertices.Count;
            vertices.Add(new Vector3(0f, y, 0f));
            normals.Add(new Vector3(0f, y, 0f));
            uvs.Add(new Vector2(0.5f));
            for (int s = 0; s <= Slices; s++)
            {
                float angle = s * 2f * MathF.PI / Slices;
                vertices.Add(new Vector3(MathF.Cos(angle) * 0.5f, y, MathF.Sin(angle) * 0.5f));
                normals.Add(new Vector3(0f, y, 0f));
                uvs.Add(new Vector2(0.5f + (MathF.Cos(angle) * 0.5f), 0.5f + (MathF.Sin(angle) * 0.5f)));
                if (s < Slices)
                {
                    triangles.AddRange([centre, centre + 1 + s, centre + 2 + s]);
                }
            }
        }

        return new Mesh("cylinder", [.. vertices], [.. triangles], [.. normals], [.. uvs]);
    }

    /// <summary>Diameter 1, from y = -1 to y = 1: a cylinder of height 1 between two half spheres.</summary>
    public static Mesh Capsule()
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        int rings = 0;
        // Each entry is a half sphere: the polar angle it starts at and how far it is moved along
        // y. The equator comes out twice, at y = 0.5 and y = -0.5 with the same normals, and the
        // band joining those two rings is the straight middle.
        foreach ((float from, float offset) in (ReadOnlySpan<(float, float)>)[(0f, 0.5f), (MathF.PI / 2f, -0.5f)])
        {
            for (int r = 0; r <= CapRings; r++)
            {
                float polar = from + (r * (MathF.PI / 2f) / CapRings);
                for (int s = 0; s <= Slices; s++)
                {
                    float angle = s * 2f * MathF.PI / Slices;
                    var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(angle), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(angle));
                    vertices.Add((normal * 0.5f) + new Vector3(0f, offset, 0f));
                    normals.Add(normal);
                    uvs.Add(new Vector2(s / (float)Slices, 1f - (polar / MathF.PI)));
                }

                rings++;
            }
        }

        int stride = Slices + 1;
        for (int r = 0; r < rings - 1; r++)
        {
            for (int s = 0; s < Slices; s++)
            {
                // 18 rings of 25 vertices give 17 bands. At the poles a whole ring sits on one
                // point, so one triangle of each pair there has practically no area.
                int a = (r * stride) + s;
                int b = a + stride;
                triangles.AddRange([a, b, b + 1, a, b + 1, a + 1]);
            }
        }

        return new Mesh("capsule", [.. vertices], [.. triangles], [.. normals], [.. uvs]);
    }
}
