/*
 * Tests the world-space box a MeshView reports around itself, for built-in shapes under scale and
 * rotation and for a custom mesh under a parent. It also checks that a Mesh cannot be built with
 * an index that has no vertex.
 */
using System.Numerics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.RenderingTests;

public sealed class RenderBoundsTests : IDisposable
{
    private readonly TestWorld world = new();

    public RenderBoundsTests() => world.Start();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Each row holds a shape, its scale, its rotation in degrees and the expected box size. A box
    /// scaled to (1, 2, 1) and turned 90 degrees about Z measures (2, 1, 1). Capsules and cylinders
    /// are two units high at scale one, so the cylinder turned about X has its 2 along Z, and a
    /// plane has no height.
    /// </summary>
    public static TheoryData<MeshShape, Vector3, Vector3, Vector3> Shapes => new()
    {
        { MeshShape.Box, new Vector3(1f, 2f, 1f), new Vector3(0f, 0f, 90f), new Vector3(2f, 1f, 1f) },
        { MeshShape.Capsule, new Vector3(0.5f), Vector3.Zero, new Vector3(0.5f, 1f, 0.5f) },
        { MeshShape.Cylinder, Vector3.One, new Vector3(90f, 0f, 0f), new Vector3(1f, 1f, 2f) },
        { MeshShape.Sphere, new Vector3(3f), Vector3.Zero, new Vector3(3f) },
        { MeshShape.Plane, new Vector3(4f, 1f, 2f), Vector3.Zero, new Vector3(4f, 0f, 2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RenderBoundsFollowScaleAndRotation(MeshShape shape, Vector3 scale, Vector3 euler, Vector3 expectedSize)
    {
        MeshView view = world.Spawn<MeshView>("Body");
        view.Shape = shape;
        view.Transform.Position = new Vector3(3f, 4f, 0f);
        view.Transform.LocalScale = scale;
        view.Transform.EulerAngles = euler;

        BoundingBox bounds = view.RenderBounds;

        // Quarter turns leave small rounding errors, so size and centre are compared within a
        // tolerance.
        Assert.True(Vector3.Distance(expectedSize, bounds.Size) < 1e-4f, $"size {bounds.Size}");
        Assert.True(Vector3.Distance(new Vector3(3f, 4f, 0f), bounds.Center) < 1e-4f, $"centre {bounds.Center}");
    }

    [Fact]
    public void ACustomMeshIsBoundedByItsVerticesUnderItsParentsTransform()
    {
        var mesh = new Mesh("wedge", [new Vector3(0f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(0f, 3f, 1f)], [0, 1, 2]);
        MeshView view = world.Spawn<MeshView>("Wedge");
        view.Shape = MeshShape.Custom;
        view.Mesh = mesh;
        var parent = new Core.SceneObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The wedge keeps its local position and so shifts by the parent's 10 along X: its
        // vertices span (0, 0, 0) to (2, 3, 1), which becomes (10, 0, 0) to (12, 3, 1).
        view.Transform.SetParent(parent.Transform, keepWorld: false);

        Assert.Equal(new BoundingBox(new Vector3(10f, 0f, 0f), new Vector3(12f, 3f, 1f)), view.RenderBounds);
    }

    /// <summary>
    /// Two vertices allow the indices 0 and 1, so the 2 must make the constructor throw.
    /// </summary>
    [Fact]
    public void MeshesRejectIndicesOutsideTheirVertices() =>
        Assert.Throws<ArgumentException>(() => new Mesh("broken", [Vector3.Zero, Vector3.One], [0, 1, 2]));
}
