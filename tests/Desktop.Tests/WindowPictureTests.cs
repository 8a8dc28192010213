/*
 * Compares saved pictures with what the engine's own numbers say should be on screen. Most of the
 * tests build a scene through WindowRig.Render, work out where something should appear, and then
 * look at pixels there with Picture. Canvas positions are turned into pixels by the ratio of
 * window width to canvas width, and mesh positions by the camera's projection. The last test calls
 * RunWindow itself, because it also needs the exit code and a window of another shape.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Desktop.Tests;

/// <summary>Real windows under the virtual display: what the engine says is on screen is what the picture shows.</summary>
public class WindowPictureTests
{
    /// <summary>
    /// Serves both as the background and as the exact colour expected wherever nothing was drawn.
    /// </summary>
    private static readonly Color Sky = new(0.2f, 0.3f, 0.5f);

    [Fact]
    public void MeshesLandWhereTheCameraProjectsThemAndTheLightShadesThem()
    {
        Vector3 boxAt = new(-1.5f, 1f, 0f);
        Vector2 boxOnScreen = default;
        Vector2 besideBox = default;
        // Builds the same scene under a different light and, on the way, fills the two captured
        // screen points. Both runs use the same camera and box position, so the second run writes
        // the same points again.
        Picture Render(Vector3 lightEuler) => WindowRig.Render(_ =>
        {
            Camera camera = SceneBuilder.Camera(new Vector3(0f, 0f, -10f), Sky);
            SceneBuilder.Light(lightEuler);
            SceneBuilder.Mesh(MeshShape.Box, boxAt, new Color(0.9f, 0.1f, 0.1f));
            SceneBuilder.Mesh(MeshShape.Sphere, new Vector3(1.5f, -2f, 0f), Color.Green);
            // The projection is done inside the callback because the camera's runtime and window
            // are closed by the time Render returns.
            Vector3 p = camera.WorldToScreenPoint(boxAt);
            boxOnScreen = new Vector2(p.X, p.Y);
            // This point is at x 0, y 1, between the box and the sphere, so it should show plain
            // sky.
            Vector3 q = camera.WorldToScreenPoint(boxAt + new Vector3(1.5f, 0f, 0f));
            besideBox = new Vector2(q.X, q.Y);
        });

        Picture litFromFront = Render(Vector3.Zero);
        Picture litFromBehind = Render(new Vector3(0f, 180f, 0f));

        // Flat, unlit drawing would give about three colours: sky, red and green. More than 20
        // means the light really shades the surfaces.
        Assert.True(litFromFront.DistinctColors() > 20, "the picture is nearly one colour");
        RlColor face = litFromFront.AtScreen(boxOnScreen.X, boxOnScreen.Y);
        Assert.True(face.R > 150 && face.G < 80 && face.B < 80, $"box centre pixel is {face}, not the box's red");
        Assert.Equal(Sky.ToRaylibForTest(), litFromFront.AtScreen(besideBox.X, besideBox.Y));
        RlColor shaded = litFromBehind.AtScreen(boxOnScreen.X, boxOnScreen.Y);
        Assert.True(face.R - shaded.R > 80, $"turning the light away left the lit face at {face} vs {shaded}");
    }

    [Fact]
    public void CanvasUnitsScaleToTheWindowAndImagesShowOnlyTheirFill()
    {
        Picture picture = WindowRig.Render(_ =>
        {
            SceneBuilder.Camera(new Vector3(0f, 0f, -10f), Sky);
            Canvas canvas = SceneBuilder.Canvas();
            Image bar = SceneBuilder.Element<Image>(canvas, "Bar", 60f, 100f, 600f, 60f);
            bar.Color = Color.Yellow;
            bar.FillMethod = ImageFillMethod.Horizontal;
            bar.FillAmount = 0.5f;
        });

        // A window 540 pixels wide shows a canvas 720 units wide, so one unit is 0.75 pixels. The
        // bar covers x 60 to 660 and is half filled, up to 360: the probe at 200 lies in the
        // filled part and the one at 500 beyond it.
        float scale = 540f / 720f;
        RlColor filled = picture.AtScreen(200f * scale, 130f * scale);
        RlColor unfilled = picture.AtScreen(500f * scale, 130f * scale);
        Assert.True(filled.R > 200 && filled.G > 200 && filled.B < 60, $"filled part is {filled}");
        Assert.Equal(Sky.ToRaylibForTest(), unfilled);
    }

    [Fact]
    public void JapaneseAndKoreanAreDrawnWithRealGlyphsNotTheMissingGlyphBox()
    {
        // The first three characters must have glyphs of their own. The last two are ones the font
        // is expected to lack, so that they show what the missing-glyph box looks like.
        string[] characters = ["あ", "語", "한", "\u0904", "\u0905"];
        Picture picture = WindowRig.Render(_ =>
        {
            SceneBuilder.Camera(new Vector3(0f, 0f, -10f), Color.Black);
            Canvas canvas = SceneBuilder.Canvas();
            for (int i = 0; i < characters.Length; i++)
            {
                // Cells 120 wide, 140 apart, start at 20, 160, 300, 440 and 580; the last ends at
                // 700, inside the 720-unit canvas.
                Label label = SceneBuilder.Element<Label>(canvas, $"Char {i}", 20f + (i * 140f), 600f, 120f, 120f);
                label.Text = characters[i];
                label.FontSize = 96f;
                label.Color = Color.White;
            }

            Label line = SceneBuilder.Element<Label>(canvas, "Line", 0f, 300f, 720f, 100f);
            line.Text = "日本語のテキスト";
            line.FontSize = 64f;
        });

        float scale = 540f / 720f;
        bool[][] masks = new bool[characters.Length][];
        for (int i = 0; i < characters.Length; i++)
        {
            // Each mask is 90 by 90 pixels. The cells start on whole pixels (15, 120, 225, 330,
            // 435), so the same shape in two cells gives the same mask and can be compared element
            // by element.
            masks[i] = picture.Ink((int)((20f + (i * 140f)) * scale), (int)(600f * scale), (int)(120f * scale), (int)(120f * scale), new RlColor(0, 0, 0, 255));
            Assert.True(masks[i].Count(b => b) > 100, $"'{characters[i]}' left almost no ink");
        }

        bool[] missingBox = masks[3];
        // Two different characters with identical ink confirm that both were drawn as the
        // placeholder, which makes this mask a sound reference for the others.
        Assert.Equal(missingBox, masks[4]);
        for (int i = 0; i < 3; i++)
        {
            int differing = masks[i].Zip(missingBox).Count(pair => pair.First != pair.Second);
            // A twentieth of the 8100 pixels is 405, so more than that many must differ from the
            // box.
            Assert.True(differing > masks[i].Length / 20, $"'{characters[i]}' looks like the missing-glyph box");
        }

        Assert.True(picture.Ink(0, (int)(300f * scale), (int)(720f * scale), (int)(100f * scale), new RlColor(0, 0, 0, 255)).Count(b => b) > 500, "the Japanese line shows no text");
    }

    [Fact]
    public void ARunOfFramesEndsWithAScreenshotOfTheLetterboxedPictureAndTheAppQuits()
    {
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        // The test does not create the "out" folder, so saving must also work when the target
        // folder is missing.
        string shot = Path.Combine(root, "out", "shot.png");
        FrameCounter? counter = null;
        try
        {
            int exit = WindowRig.RunWindow(root, _ =>
            {
                SceneBuilder.Camera(new Vector3(0f, 0f, -10f), Sky);
                counter = new SceneObject("Counter").AddComponent<FrameCounter>();
            }, new DesktopOptions { WindowWidth = 800, WindowHeight = 900, Frames = 4, ScreenshotPath = shot, Mute = true, FontPath = WindowRig.FontPath });

            Assert.Equal(0, exit);
            Assert.Equal(4, counter!.Frames);
            Assert.True(counter.QuitHookRan);
            Picture picture = Picture.Load(shot);
            // The picture keeps the 9:16 shape: 900 * 9 / 16 is 506.25, cut to 506. The side bars
            // of the 800-pixel window are not part of the screenshot.
            Assert.Equal((506, 900), (picture.Width, picture.Height));
            Assert.Equal(Sky.ToRaylibForTest(), picture.AtScreen(10, 10));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        public bool QuitHookRan { get; private set; }

        protected override void OnFrame() => Frames++;

        protected override void OnAppQuit() => QuitHookRan = true;
    }
}
