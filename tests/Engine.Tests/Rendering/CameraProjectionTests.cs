/*
 * Tests the mapping between world points and screen pixels for a camera ten units from the origin
 * on a 720 by 1280 screen. A screen point holds pixels from the lower left in X and Y, and the
 * distance ahead of the camera in Z. Expected values come from the vertical field of view: at
 * distance d the view reaches d times the tangent of half the angle above its centre, and the
 * width follows from the aspect.
 */
using System.Numerics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.RenderingTests;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly Camera camera;

    public CameraProjectionTests()
    {
        world.Start();
        Screen.SetSize(720, 1280);
        camera = world.Spawn<Camera>("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.FieldOfView = 60f;
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void TheViewsCentreAndEdgesMapToScreenPixelsFromTheLowerLeft()
    {
        // Half of 60 degrees is pi/6, so ten units away the view reaches about 5.77 up and 3.25
        // sideways.
        float halfHeight = 10f * MathF.Tan(MathF.PI / 6f);
        float halfWidth = halfHeight * 720f / 1280f;

        AssertNear(new Vector3(360f, 640f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        AssertNear(new Vector3(720f, 1280f, 10f), camera.WorldToScreenPoint(new Vector3(halfWidth, halfHeight, 0f)));
        AssertNear(new Vector3(0f, 0f, 10f), camera.WorldToScreenPoint(new Vector3(-halfWidth, -halfHeight, 0f)));
    }

    [Fact]
    public void AViewportPlacesTheViewInItsPartOfTheScreen()
    {
        camera.Viewport = new Rect2D(0.5f, 0f, 0.5f, 0.5f);

        // The viewport covers pixels 360 to 720 across and 0 to 640 up, so its centre is (540,
        // 320).
        AssertNear(new Vector3(540f, 320f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(360f / 640f, camera.Aspect, 5);
    }

    [Fact]
    public void TheProjectionFollowsTheCameraItsParentItsLensAndTheScreen()
    {
        // Projecting before each change matters: a matrix kept from the earlier state would show
        // in the next assertion.
        AssertNear(new Vector3(360f, 640f, 10f), camera.WorldToScreenPoint(Vector3.Zero));
        var rig = new Core.SceneObject("Rig");
        camera.Transform.SetParent(rig.Transform);

        // The camera moves along with its parent and ends up 20 units from the origin.
        rig.Transform.Position = new Vector3(0f, 0f, -10f);
        AssertNear(new Vector3(360f, 640f, 20f), camera.WorldToScreenPoint(Vector3.Zero));

        float halfHeight = 20f * MathF.Tan(MathF.PI / 6f);
        AssertNear(new Vector3(360f, 1280f, 20f), camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 0f)));
        camera.FieldOfView = 90f;
        // At 90 degrees the half height equals the distance, 20, so a point 11.55 up lands 0.577
        // of 640 pixels above the centre, at about 1009.5.
        AssertNear(new Vector3(360f, 640f + (640f * MathF.Tan(MathF.PI / 6f)), 20f), camera.WorldToScreenPoint(new Vector3(0f, halfHeight, 0f)));

        Screen.SetSize(360, 640);
        AssertNear(new Vector3(180f, 320f, 20f), camera.WorldToScreenPoint(Vector3.Zero));
    }

    public static TheoryData<Vector3, Vector3> Placements => new()
    {
        { new Vector3(0f, 0f, 0f), new Vector3(1.5f, -2f, 3f) },
        { new Vector3(0f, 90f, 0f), new Vector3(4f, 1f, -0.5f) },
        { new Vector3(25f, -40f, 10f), new Vector3(-3f, 2f, 6f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreenToWorldUndoesWorldToScreen(Vector3 cameraEuler, Vector3 offsetAhead)
    {
        camera.Transform.EulerAngles = cameraEuler;
        // The offset's Z is made at least 2 so that the point lies in front of the camera; -0.5,
        // for example, becomes 2.5.
        Vector3 world = camera.Transform.Position + Vector3.Transform(offsetAhead with { Z = Math.Abs(offsetAhead.Z) + 2f }, camera.Transform.Rotation);

        Vector3 screen = camera.WorldToScreenPoint(world);

        AssertNear(world, camera.ScreenToWorldPoint(screen));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
