/*
 * Hands out GPU copies of meshes from two caches, one keyed by shape and one by engine mesh
 * instance. TryGet looks in the cache that fits the view and, on a miss, generates or uploads the
 * mesh and stores it, so later calls reuse the same buffers. Engine meshes and the cylinder and
 * capsule pass through Upload, while the other primitives come ready-made from Raylib. Cached
 * meshes stay until Dispose, which like the uploads needs the window's GL context current.
 */
using QuokkaHops.Engine.Rendering;
using Raylib_cs;
using EngineMesh = QuokkaHops.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Meshes uploaded to the GPU: one per primitive shape, one per engine mesh, made on first use.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private readonly Dictionary<MeshShape, RlMesh> primitives = [];
    /// <summary>
    /// Keyed by instance, so two meshes with equal contents get separate copies, and arrays changed
    /// after the first upload are not sent again.
    /// </summary>
    private readonly Dictionary<EngineMesh, RlMesh> custom = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU mesh for a view; false for a custom view without a mesh (nothing to draw).</summary>
    public bool TryGet(MeshView view, out RlMesh mesh)
    {
        if (view.Shape == MeshShape.Custom)
        {
            // Nothing is cached here, so a view given a mesh later is picked up on the next call.
            if (view.Mesh is not EngineMesh source || source.Triangles.Length == 0)
            {
                mesh = default;
                return false;
            }

            if (!custom.TryGetValue(source, out mesh))
            {
                mesh = Upload(source);
                custom[source] = mesh;
            }

            return true;
        }

        if (!primitives.TryGetValue(view.Shape, out mesh))
        {
            // The Raylib generators upload their result themselves; any shape without its own case
            // becomes a capsule.
            mesh = view.Shape switch
            {
                MeshShape.Box => Raylib.GenMeshCube(1f, 1f, 1f),
                MeshShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
                MeshShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
                MeshShape.Cylinder => Upload(PrimitiveMeshes.Cylinder()),
                _ => Upload(PrimitiveMeshes.Capsule()),
            };
            primitives[view.Shape] = mesh;
        }

        return true;
    }

    public void Dispose()
    {
        foreach (RlMesh mesh in primitives.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        foreach (RlMesh mesh in custom.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        // Clearing makes a second Dispose harmless, as no freed mesh is left to unload.
        primitives.Clear();
        custom.Clear();
    }

    /// <summary>Copies an engine mesh into native buffers (freed by the native unload) and uploads it.</summary>
    private static RlMesh Upload(EngineMesh source)
    {
        // Indices are 16-bit; checking before the native allocations means the throw leaks
        // nothing.
        if (source.Vertices.Length > ushort.MaxValue)
        {
            throw new InvalidDataException($"mesh '{source.Name}' has {source.Vertices.Length} vertices; at most {ushort.MaxValue} can be drawn");
        }

        var mesh = new RlMesh
        {
            VertexCount = source.Vertices.Length,
            TriangleCount = source.Triangles.Length / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(source.Vertices.Length * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(source.Vertices.Length * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(source.Vertices.Length * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(source.Triangles.Length * sizeof(ushort))),
        };
        for (int i = 0; i < source.Vertices.Length; i++)
        {
            mesh.Vertices[(i * 3) + 0] = source.Vertices[i].X;
            mesh.Vertices[(i * 3) + 1] = source.Vertices[i].Y;
            mesh.Vertices[(i * 3) + 2] = source.Vertices[i].Z;
            mesh.Normals[(i * 3) + 0] = source.Normals[i].X;
            mesh.Normals[(i * 3) + 1] = source.Normals[i].Y;
            mesh.Normals[(i * 3) + 2] = source.Normals[i].Z;
            mesh.TexCoords[(i * 2) + 0] = source.Uvs[i].X;
            // Flips V: 0.25 becomes 0.75.
            mesh.TexCoords[(i * 2) + 1] = 1f - source.Uvs[i].Y;
        }

        for (int i = 0; i < source.Triangles.Length; i++)
        {
            mesh.Indices[i] = (ushort)source.Triangles[i];
        }

        // Passed by ref because the upload writes the GPU buffer ids into the struct, which
        // drawing and unloading need; false asks for static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
