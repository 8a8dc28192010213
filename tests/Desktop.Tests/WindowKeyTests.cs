/*
 * Checks, in real windows, that injected keys arrive and that saved pictures come out as expected.
 * In the first test a KeyWatcher injects Space and F12 during the run, and afterwards the test
 * looks at what the watcher saw and at which files were written. The second test draws a
 * half-transparent image over the scene and reads the alpha of the saved picture.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Desktop.Tests;

/// <summary>Real keys in a real window, and the pictures saved from it.</summary>
public class WindowKeyTests
{
    [Fact]
    public void A_key_tapped_between_two_frames_arrives_and_F12_saves_one_screenshot_in_the_data_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        // Raylib has an F12 shortcut of its own that saves screenshot files in the working
        // directory. Comparing the listing before and after shows that only the engine's
        // screenshot was taken.
        string[] before = NativeShots();
        KeyWatcher? watcher = null;
        try
        {
            WindowRig.RunWindow(root, _ =>
            {
                SceneBuilder.Camera(new Vector3(0f, 0f, -10f), new Color(0.2f, 0.3f, 0.5f));
                watcher = new SceneObject("Watcher").AddComponent<KeyWatcher>();
            }, new DesktopOptions { Frames = 40, Mute = true, FontPath = WindowRig.FontPath });

            Assert.True(watcher!.SawSpace, "a Space tapped between two frames was lost");
            string shots = Path.Combine(root, "Data", "screenshots");
            // GetFiles throws on a missing folder, so existence is tested first and the failure
            // keeps its readable message.
            Assert.True(Directory.Exists(shots) && Directory.GetFiles(shots, "*.png").Length == 1, "F12 did not save one screenshot in the data folder");
            Assert.Equal(before, NativeShots());
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Screenshots_are_opaque_where_see_through_ui_was_drawn()
    {
        Picture picture = WindowRig.Render(_ =>
        {
            SceneBuilder.Camera(new Vector3(0f, 0f, -10f), new Color(0.2f, 0.3f, 0.5f));
            Image veil = SceneBuilder.Element<Image>(SceneBuilder.Canvas(), "Veil", 0f, 0f, 720f, 1280f);
            veil.Color = new Color(0f, 0f, 0f, 0.5f);
        });

        // Render's default window is 540 by 960, so this is its middle, under the veil.
        Assert.Equal(255, picture.AtScreen(270f, 480f).A);
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted to make the two arrays comparable.
    /// </summary>
    private static string[] NativeShots() => [.. Directory.GetFiles(Directory.GetCurrentDirectory(), "screenshot*.png").Order()];

    private sealed class KeyWatcher : Component
    {
        private int frames;

        public bool SawSpace { get; private set; }

        protected override void OnFrame()
        {
            // The press shows up only briefly, so it is OR-ed in and a later frame cannot clear
            // it.
            SawSpace |= Input.WasKeyPressed(Key.Space);
            switch (++frames)
            {
                case 10:
                    // Space goes down and up at once, while F12 stays down until frame 14; holding
                    // it over several frames must still give a single picture.
                    FakeInput.Tap(FakeInput.Space);
                    FakeInput.Press(FakeInput.F12);
                    break;
                case 14:
                    FakeInput.Release(FakeInput.F12);
                    break;
            }
        }
    }
}
