/*
 * Checks that mouse input injected with FakeInput turns into the right pointer flags, frame by
 * frame, and into one button click. The test builds a button over the whole canvas and a
 * ClickWatcher, then runs the window for 30 frames. During the run the watcher both injects the
 * click and records the flags it sees; the test reads that record once the window run has
 * returned.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using Raylib_cs;
using Color = QuokkaHops.Engine.Rendering.Color;
using EngineInput = QuokkaHops.Engine.Input.Input;
using Image = QuokkaHops.Engine.UI.Image;

namespace QuokkaHops.Desktop.Tests;

/// <summary>Real mouse clicks in a real window.</summary>
public class WindowClickTests
{
    /// <summary>Clicks shorter than a frame (press and release both before the next poll) and ones held for frames.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_click_is_a_press_in_one_frame_a_release_in_a_later_one_and_clicks_the_button(int heldFrames)
    {
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        ClickWatcher? watcher = null;
        int clicks = 0;
        try
        {
            WindowRig.RunWindow(root, _ =>
            {
                SceneBuilder.Camera(new Vector3(0f, 0f, -10f), new Color(0.2f, 0.3f, 0.5f));
                // The image is 720 by 1280 canvas units, so the middle of the window, where the
                // watcher clicks, lies on the button.
                Image target = SceneBuilder.Element<Image>(SceneBuilder.Canvas(), "Target", 0f, 0f, 720f, 1280f);
                target.SceneObject.AddComponent<Button>().Clicked += () => clicks++;
                watcher = new SceneObject("Watcher").AddComponent<ClickWatcher>();
                // Setting this after AddComponent is early enough, since frames only start once
                // the build callback has returned.
                watcher.HeldFrames = heldFrames;
            }, new DesktopOptions { Frames = 30, Mute = true, FontPath = WindowRig.FontPath });

            // Exactly a frame apart for the short click; for the long one, the frames between only hold.
            List<string> seen = watcher!.Seen;
            Assert.True(seen.Count >= 2 && seen[0] == "pressed held" && seen[^1] == "released", string.Join(", ", seen));
            // For a short click the slice between first and last is empty and Assert.All passes,
            // so the next line demands exactly two entries in that case.
            Assert.All(seen[1..^1], s => Assert.Equal("held", s));
            Assert.True(heldFrames > 0 || seen.Count == 2, string.Join(", ", seen));
            Assert.Equal(1, clicks);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Clicks the middle of the window during a frame and notes what the frames after it saw.</summary>
    private sealed class ClickWatcher : Component
    {
        private int frames;

        public int HeldFrames { get; set; }

        public List<string> Seen { get; } = [];

        protected override void OnFrame()
        {
            // A frame with press and hold gives "pressed held". A frame with no flag gives an
            // empty string and is not recorded, so idle frames before and after the click do not
            // show up in Seen.
            string seen = string.Join(' ', new[] { EngineInput.PointerPressed ? "pressed" : "", EngineInput.PointerHeld ? "held" : "", EngineInput.PointerReleased ? "released" : "" }.Where(s => s.Length > 0));
            if (seen.Length > 0)
            {
                Seen.Add(seen);
            }

            // FakeInput is given desktop coordinates, so the window's position is added to half
            // its size.
            Vector2 window = Raylib.GetWindowPosition();
            int x = (int)window.X + (Raylib.GetScreenWidth() / 2);
            int y = (int)window.Y + (Raylib.GetScreenHeight() / 2);
            // The value reaches 0 in the tenth frame. With HeldFrames 3 the button goes down there
            // and comes up in frame 13. With HeldFrames 0 the guarded first case must win, because
            // the plain case 0 would only press and the release case would never be reached.
            switch (++frames - 10)
            {
                case 0 when HeldFrames == 0:
                    FakeInput.Click(x, y);
                    break;
                case 0:
                    FakeInput.PressButton(x, y);
                    break;
                case int held when held == HeldFrames:
                    FakeInput.ReleaseButton(x, y);
                    break;
            }
        }
    }
}
