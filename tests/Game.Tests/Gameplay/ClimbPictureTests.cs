using System.Numerics;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Gameplay;
using Raylib_cs;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>The game main scene in a real window (under a virtual display in CI), as a player sees it.</summary>
public sealed class ClimbPictureTests
{
    [Fact]
    public void TheShaftTheCharacterAndTheAreasShowLitByTheSun()
    {
        string root = Directory.CreateTempSubdirectory("qh-climb-shot-").FullName;
        string shot = Path.Combine(root, "shot.png");
        try
        {
            ScreenProbe probe;
            using (Runtime runtime = GameBoot.CreateRuntime(new AppConfig { DataDir = Path.Combine(root, "data"), Seed = 3 }, logToConsole: false))
            {
                DesktopHost.ReuseWindow = true;
                using DesktopHost host = DesktopHost.Open(runtime, new DesktopOptions { Frames = 12, ScreenshotPath = shot, Mute = true });
                // The game main scene alone: the title screen of the boot would cover it.
                runtime.Scenes.LoadNow("gamemain");
                probe = new SceneObject("Probe").AddComponent<ScreenProbe>();
                Assert.Equal(0, host.Run());
            }

            Image picture = Raylib.LoadImage(shot);
            try
            {
                Raylib_cs.Color skyColor = At(picture, probe.Sky);
                Assert.True(Differs(At(picture, probe.Character), skyColor), "the character does not show against the sky");
                Raylib_cs.Color wall = At(picture, probe.WallFront);
                Assert.True(Differs(wall, skyColor), "the shaft wall does not show");

                // The rock's colour times the ambient light alone would be about 58 in red; the sun adds to it.
                Assert.True(wall.R > 90, $"the wall facing the viewer is not lit by the sun: {wall.R},{wall.G},{wall.B}");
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

    /// <summary>Where the character, the front of the left shaft wall and a patch of open sky are on the screen, as of the last frame.</summary>
    private sealed class ScreenProbe : Component
    {
        public Vector3 Character { get; private set; }

        public Vector3 WallFront { get; private set; }

        public Vector3 Sky { get; private set; }

        protected override void OnFrame()
        {
            Camera camera = Runtime.Current.Scenes.FindFirst<Camera>()!;
            PlayerActive player = Runtime.Current.Scenes.FindFirst<PlayerActive>()!;
            Character = camera.WorldToScreenPoint(player.PlayerMeshData!.RenderBounds.Center);
            WallFront = camera.WorldToScreenPoint(new Vector3(-2.6f, player.Transform.Position.Y, -0.75f));
            Sky = camera.WorldToScreenPoint(new Vector3(0f, player.Transform.Position.Y - 1.5f, 0f));
        }
    }

    private static Raylib_cs.Color At(Image image, Vector3 screen) =>
        Raylib.GetImageColor(image, Math.Clamp((int)screen.X, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)screen.Y, 0, image.Height - 1));

    private static bool Differs(Raylib_cs.Color a, Raylib_cs.Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 60;
}
