/*
 * Runs the game with stage 1 in a real desktop window for 60 frames, has the host write a
 * screenshot, and then reads single pixels of that picture to check the stage's colours. A probe
 * component placed in the scene notes in each frame where two world points fall on the screen, and
 * the test samples the picture at those points. The runtime and window are disposed before the
 * picture is loaded, so the positions have to be recorded while the game runs.
 */
using System.Numerics;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Stage;
using Raylib_cs;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Stage;

/// <summary>The stage viewer in a real window (under a virtual display in CI), as --stage 1 --screenshot shows it.</summary>
public sealed class StagePictureTests
{
    [Fact]
    public void The_first_stage_shows_its_walls_in_the_wall_colour_on_its_background()
    {
        string root = Directory.CreateTempSubdirectory("qh-stage-shot-").FullName;
        string shot = Path.Combine(root, "stage.png");
        try
        {
            Probe probe;
            using (Runtime runtime = GameBoot.CreateRuntime(new AppConfig { DataDir = Path.Combine(root, "data"), StageId = 1 }, logToConsole: false))
            {
                DesktopHost.ReuseWindow = true;
                using DesktopHost host = DesktopHost.Open(runtime, new DesktopOptions { Frames = 60, ScreenshotPath = shot, Mute = true });
                Assert.True(GameBoot.OpenStartScene(runtime));
                probe = new SceneObject("Probe").AddComponent<Probe>();
                Assert.Equal(0, host.Run());
            }

            // Checked first, so a stage that was never built fails with this message and not as a
            // puzzling colour mismatch.
            Assert.True(probe.Shown, "the stage was not built before the picture");
            Image picture = Raylib.LoadImage(shot);
            try
            {
                Raylib_cs.Color background = At(picture, probe.OpenFloor);
                Raylib_cs.Color wall = At(picture, probe.WallFront);
                // #8FC8EE is 143, 200, 238. The three channel differences are summed, so being off
                // by 10 in each already fails.
                Assert.True(Distance(background, Rgb("#8FC8EE")) < 30, $"the background is not the stage's: {background.R},{background.G},{background.B}");
                Assert.True(Distance(wall, background) > 80, "the walls do not show against the background");
                // Only the order of the channels is compared, so lighting may change the wall's
                // brightness.
                Assert.True(wall.R > wall.G && wall.G > wall.B, $"the walls are not in the stage's rock colour: {wall.R},{wall.G},{wall.B}");
            }
            finally
            {
                Raylib.UnloadImage(picture);
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Where an empty spot of the map and the front of its left wall are on the screen, as of the last frame.</summary>
    private sealed class Probe : Component
    {
        public bool Shown { get; private set; }

        public Vector3 OpenFloor { get; private set; }

        public Vector3 WallFront { get; private set; }

        protected override void OnFrame()
        {
            StageViewer viewer = Runtime.Current.Scenes.FindFirst<StageViewer>()!;
            Shown = viewer.Current?.Id == 1;
            OpenFloor = viewer.viewCamera!.WorldToScreenPoint(new Vector3(-3.6f, 3.2f, 0.5f));
            WallFront = viewer.viewCamera.WorldToScreenPoint(new Vector3(-5f, 0f, -0.5f));
        }
    }

    private static Raylib_cs.Color Rgb(string hex)
    {
        // The cast to byte cuts off the fraction, so a channel can come out one lower than the hex
        // digits say. Alpha is set to 255 because hexToColor returns a faint one.
        QuokkaHops.Engine.Rendering.Color c = UtilClass.Inst.hexToColor(hex);
        return new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
    }

    /// <summary>
    /// Screen Y counts up from the bottom and image rows count down from the top, so Y is flipped:
    /// in a picture 720 high, Y 0 reads row 719. Clamping makes a point outside the picture read
    /// the nearest edge pixel.
    /// </summary>
    private static Raylib_cs.Color At(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, Math.Clamp((int)screen.X, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1));

    private static int Distance(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
