/*
 * Holds the vertex and index arrays of a triangle mesh together with the data derived from them.
 * The constructor checks the input first, then fills in missing normals and uvs and measures the
 * bounds, so the helpers can index without checks of their own. The arrays are kept, not copied,
 * and nothing is recomputed: writing to Vertices later leaves Bounds and derived Normals as they
 * were.
 */
using System.Numerics;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A simple triangle mesh in the object's local space. Triangles wind clockwise seen from their front;
/// normals are derived from that winding when none are given.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, int[] triangles, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh '{name}': {triangles.Length} triangle indices is not a multiple of 3");
        }

        foreach (int index in triangles)
        {
            if (index < 0 || index >= vertices.Length)
            {
                throw new ArgumentException($"mesh '{name}': triangle index {index} outside its {vertices.Length} vertices");
            }
        }

        if ((normals is not null && normals.Length != vertices.Length) || (uvs is not null && uvs.Length != vertices.Length))
        {
            throw new ArgumentException($"mesh '{name}': normals and uvs need one entry per vertex");
        }

        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals ?? FaceNormals(vertices, triangles);
        // Without uvs, every vertex gets (0, 0), which keeps the array parallel to the vertices.
        Uvs = uvs ?? new Vector2[vertices.Length];
        Bounds = BoundsOf(vertices);
    }

    public string Name { get; }

    public Vector3[] Vertices { get; }

    public int[] Triangles { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public BoundingBox Bounds { get; }

    private static Vector3[] FaceNormals(Vector3[] vertices, int[] triangles)
    {
        var normals = new Vector3[vertices.Length];
        for (int t = 0; t < triangles.Length; t += 3)
        {
            Vector3 a = vertices[triangles[t]];
            // The cross product is left unnormalized: its length is twice the triangle's area, so
            // larger faces weigh more at shared vertices. Corners (0,0,0), (0,0,1), (1,0,0) give
            // (0,1,0).
            Vector3 face = Vector3.Cross(vertices[triangles[t + 1]] - a, vertices[triangles[t + 2]] - a);
            normals[triangles[t]] += face;
            normals[triangles[t + 1]] += face;
            normals[triangles[t + 2]] += face;
        }

        for (int i = 0; i < normals.Length; i++)
        {
            // A vertex that no triangle uses, or whose faces cancel out, sums to zero; normalizing
            // that would give NaN, so it points up instead.
            normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        }

        return normals;
    }

    private static BoundingBox BoundsOf(Vector3[] vertices)
    {
        if (vertices.Length == 0)
        {
            return default;
        }

        // Starting from a vertex rather than zero keeps the origin out of the box when the mesh
        // lies away from it.
        Vector3 min = vertices[0];
        Vector3 max = vertices[0];
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        return new BoundingBox(min, max);
    }
}
