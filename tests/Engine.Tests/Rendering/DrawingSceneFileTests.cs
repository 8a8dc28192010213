/*
 * Tests that scene files can set the fields of cameras, mesh views, particle effects and UI parts,
 * and that a malformed value is reported with its place. Each test writes its files, starts the
 * world, installs Presentation and only then loads the scene. The first reads the loaded
 * components back; the second expects a SceneFileException.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.RenderingTests;

public sealed class DrawingSceneFileTests : IDisposable
{
    /// <summary>
    /// The first test expects the texture loaded from these bytes to be 2 pixels wide and 3 high.
    /// </summary>
    private static readonly byte[] s_twoByThreePng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAADCAYAAAC56t6BAAAAEUlEQVR4nGP4z8DwH4QZMBgAoXkL9U3EmgcAAAAASUVORK5CYII=");

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SceneFilesSetCamerasMaterialsTexturesRangesAndUiFromJson()
    {
        // Values come in several forms here: a colour as hex text or as a list of numbers, a range
        // as a pair or as one number, and a rectangle as four numbers.
        world.WriteScene("Look", """
            { "objects": [
              { "name": "Camera", "components": [ { "type": "Camera", "fields": {
                  "fieldOfView": 40, "background": "#336699", "viewport": [0, 0, 1, 0.5] } } ] },
              { "name": "Crate", "components": [ { "type": "MeshView", "fields": {
                  "shape": "Sphere", "material": { "color": [1, 0, 0, 0.5], "texture": { "asset": "Textures/dot.png" } } } } ] },
              { "name": "Sparks", "components": [ { "type": "ParticleEffect", "fields": { "startLifetime": [0.5, 1.5], "startSize": 0.3 } } ] },
              { "name": "Hud", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Bar", "components": [
                  { "type": "UiRect", "fields": { "anchorMin": [0, 1], "anchorMax": [1, 1], "size": [0, 40] } },
                  { "type": "Image", "fields": { "fillMethod": "Radial", "fillAmount": 0.25, "sprite": { "asset": "Textures/dot.png", "region": [0, 0, 1, 1] } } } ] } ] }
            ] }
            """);
        Directory.CreateDirectory(Path.Combine(world.AssetsFolder, "Textures"));
        File.WriteAllBytes(Path.Combine(world.AssetsFolder, "Textures", "dot.png"), s_twoByThreePng);
        world.Start();
        Presentation.Install(world.Runtime);

        world.Runtime.Scenes.LoadNow("Look");

        Camera camera = world.Runtime.Scenes.FindFirst<Camera>()!;
        // The hex pairs 33, 66 and 99 are 51, 102 and 153, which divided by 255 give 0.2, 0.4 and
        // 0.6.
        Assert.Equal((40f, new Color(0.2f, 0.4f, 0.6f), new Rect2D(0f, 0f, 1f, 0.5f)), (camera.FieldOfView, camera.Background, camera.Viewport));
        MeshView crate = world.Runtime.Scenes.FindFirst<MeshView>()!;
        // The fourth colour number, 0.5, is the alpha, and it makes the material count as
        // transparent.
        Assert.Equal((MeshShape.Sphere, 0.5f, true), (crate.Shape, crate.Material.Alpha, crate.Material.IsTransparent));
        Assert.Equal((2, 3), (crate.Material.Texture!.Width, crate.Material.Texture.Height));
        Assert.Equal(new FloatRange(0.5f, 1.5f), world.Runtime.Scenes.FindFirst<ParticleEffect>()!.StartLifetime);
        Image bar = world.Runtime.Scenes.FindFirst<Image>()!;
        Assert.Equal((ImageFillMethod.Radial, 0.25f, new Rect2D(0f, 0f, 1f, 1f)), (bar.FillMethod, bar.FillAmount, bar.Sprite!.Region));
        // The anchors span the full width along one edge, so the size is added to 720 across and
        // to 0 in height: 720 + 0 by 0 + 40.
        Assert.Equal(new Vector2(720f, 40f), bar.GetComponent<UiRect>()!.RectSize);
    }

    /// <summary>
    /// The cases are a hex colour with five digits, a colour with two numbers and a rectangle with
    /// three.
    /// </summary>
    [Theory]
    [InlineData("\"background\": \"#33669\"")]
    [InlineData("\"background\": [1, 0]")]
    [InlineData("\"viewport\": [0, 0, 1]")]
    public void ABadDrawingValueNamesItsObjectComponentAndField(string field)
    {
        // With two dollar signs only doubled braces insert a value, so the single ones stay plain
        // JSON.
        world.WriteScene("Bad", $$"""{ "objects": [ { "name": "Camera", "components": [ { "type": "Camera", "fields": { {{field}} } } ] } ] }""");
        world.Start();
        Presentation.Install(world.Runtime);

        SceneFileException error = Assert.Throws<SceneFileException>(() => world.Runtime.Scenes.LoadNow("Bad"));

        Assert.Equal(("Camera", "Camera"), (error.ObjectName, error.ComponentName));
        // The reported field name is looked for inside the case's JSON text, which begins with
        // that name in quotes.
        Assert.Contains(error.FieldName!, field, StringComparison.Ordinal);
    }
}
