/*
 * Checks the sky bands twice: first the blend as plain numbers from SkyBands.At, then the picture
 * a real window shows in the game scene. The window test reads the scene's own bands, runs the
 * game for a few frames at a height inside each one, and saves a screenshot. ShareOf then measures
 * how much of that picture has a given sky colour, so a band must show its own sky and hardly any
 * other.
 */
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Gameplay;
using Raylib_cs;
using Color = QuokkaHops.Engine.Rendering.Color;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>The shaft's look changes with the climbed height: each band's sky, blended in from where it starts.</summary>
public sealed class SkyBandTests
{
    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void TheSkyBlendsFromOneBandIntoTheNextAndHoldsAboveTheLast()
    {
        using var fixture = new GameFixture(openStartScene: false);
        var bands = new SceneObject("Bands").AddComponent<SkyBands>();
        SkyBand day = Band(0f, "#8FC8EE");
        SkyBand night = Band(100f, "#1D2B4C");
        bands.Bands = [day, night];
        bands.BlendSpan = 40f;

        // At gives the band left, the band entered and how far the blend has gone. Below the
        // second band's start the first stands on both sides with 1. At 120 the blend is (120 -
        // 100) / 40 = 0.5, and from 140 on it stays at 1.
        Assert.Equal((day, day, 1f), bands.At(0f));
        Assert.Equal((day, day, 1f), bands.At(99.9f));
        Assert.Equal((day, night, 0.5f), bands.At(120f));
        Assert.Equal((day, night, 1f), bands.At(500f));
    }

    [Fact]
    public void EachHeightBandShowsItsOwnSkyInTheWindow()
    {
        Directory.CreateDirectory(s_shots);
        string root = Directory.CreateTempSubdirectory("qh-sky-shot-").FullName;
        try
        {
            List<SkyBand> bands = ShippedBands();
            for (int i = 0; i < bands.Count; i++)
            {
                string shot = Path.Combine(s_shots, $"sky-band-{i}.png");
                // Sixty above the start, the blend from the band below must be finished, or that
                // band's colour would still show and fail the check on other bands.
                float height = bands[i].From + 60f;
                using (Runtime runtime = GameBoot.CreateRuntime(new AppConfig { DataDir = Path.Combine(root, "data"), Seed = 3 }, logToConsole: false))
                {
                    DesktopHost.ReuseWindow = true;
                    using DesktopHost host = DesktopHost.Open(runtime, new DesktopOptions { Frames = 12, ScreenshotPath = shot, Mute = true });
                    runtime.Scenes.LoadNow("gamemain");
                    new SceneObject("Climbed").AddComponent<ClimbedTo>().Height = height;
                    Assert.Equal(0, host.Run());
                }

                Assert.True(ShareOf(shot, bands[i].Sky) > 0.15f, $"band {i} at height {height}: its sky {bands[i].Sky} hardly shows");
                for (int other = 0; other < bands.Count; other++)
                {
                    Assert.True(other == i || ShareOf(shot, bands[other].Sky) < 0.02f, $"band {i} at height {height} still shows band {other}'s sky");
                }
            }
        }
        finally
        {
            // Only the runtimes' data goes; the screenshots lie in their own folder and stay for a
            // look.
            Directory.Delete(root, recursive: true);
        }
    }

    private static SkyBand Band(float from, string sky)
    {
        Assert.True(Color.TryParseHex(sky, out Color color));
        return new SkyBand { From = from, Sky = color, Light = Color.White, Ambient = Color.Gray };
    }

    private static List<SkyBand> ShippedBands()
    {
        using var fixture = new GameFixture(openStartScene: false);
        fixture.Runtime.Scenes.LoadNow("gamemain");
        List<SkyBand> bands = fixture.Runtime.Scenes.FindFirst<SkyBands>()!.Bands;
        Assert.True(bands.Count >= 4, "day, dusk, night and above the clouds");
        return bands;
    }

    /// <summary>The part of the picture within a small distance of <paramref name="color"/>.</summary>
    private static float ShareOf(string path, Color color)
    {
        Image image = Raylib.LoadImage(path);
        try
        {
            int near = 0;
            for (int y = 0; y < image.Height; y += 4)
            {
                for (int x = 0; x < image.Width; x += 4)
                {
                    Raylib_cs.Color c = Raylib.GetImageColor(image, x, y);
                    // The band colour runs from 0 to 1 and the pixel from 0 to 255, hence the
                    // scaling. The three channel differences are added up, so being 10 off in each
                    // gives 30 and no longer counts as near.
                    if (Math.Abs(c.R - (color.R * 255f)) + Math.Abs(c.G - (color.G * 255f)) + Math.Abs(c.B - (color.B * 255f)) < 24f)
                    {
                        near++;
                    }
                }
            }

            // Every fourth column and row is sampled, so the divisor rounds up: a width of 10
            // gives (10 + 3) / 4 = 3 columns, at 0, 4 and 8.
            return near / (float)((image.Width + 3) / 4 * ((image.Height + 3) / 4));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Holds the run at a climbed height, as if the player had got there.</summary>
    private sealed class ClimbedTo : Component
    {
        public float Height { get; set; }

        /// <summary>
        /// Sets the height anew each frame, so whatever the run counts in between cannot move it
        /// out of the band.
        /// </summary>
        protected override void OnFrame()
        {
            if (GameManager.inst is { } game)
            {
                game.Height = Height;
            }
        }
    }
}
