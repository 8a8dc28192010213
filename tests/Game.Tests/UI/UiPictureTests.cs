/*
 * Plays the game in a real window by injected taps and keys, and judges the result by the pixels
 * of its screenshots. Run boots a runtime on a temporary data folder, adds a Driver, lets the test
 * queue its steps and then blocks in the host's loop. The Driver works through the queue in
 * OnFrame and asks to quit when it is empty. A Picture step notes the bounds of the marked
 * elements and keeps the screenshot; Run turns these into Shot objects, which the asserts sample
 * afterwards. Hud, Menu, Fail and Named read the live scene, so they belong inside steps and not
 * after Run.
 */
using System.Numerics;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;
using Raylib_cs;
using static mfw.CommonPopup;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>
/// The UI in a real window (under a virtual display in CI), as a player sees it: one window per test, pictures taken
/// along the way. They stay in the test output's "screenshots" folder for a person to look at.
/// </summary>
public sealed partial class UiPictureTests
{
    /// <summary>Near the lower edge of a button, below its caption.</summary>
    private static readonly Vector2 s_clearOfCaption = new(0.5f, 0.12f);

    /// <summary>
    /// A point 8% in from the panel's left edge at half height, where the panel's own colour is
    /// expected and not its message.
    /// </summary>
    private static readonly Vector2 s_panelSide = new(0.08f, 0.5f);

    private static readonly Raylib_cs.Color s_cream = new(255, 248, 238, 255);
    private static readonly Raylib_cs.Color s_green = new(47, 168, 106, 255);
    private static readonly Raylib_cs.Color s_orange = new(255, 159, 28, 255);
    private static readonly Raylib_cs.Color s_gold = new(255, 209, 102, 255);
    private static readonly Raylib_cs.Color s_switchOff = new(201, 206, 214, 255);

    /// <summary>
    /// Lies under the test output and not in Run's temporary folder, so the pictures survive the
    /// clean-up.
    /// </summary>
    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Fact]
    public void The_common_popup_shows_japanese_text_in_each_layout()
    {
        (BoxType Layout, string Text, string Name)[] layouts =
        [
            (BoxType.ok_only, TempString.RETRY_DOWNLOAD_ERR_MSG2, "popup-ok-only"),
            (BoxType.ok_cancel, TempString.MSG_DOWNLOAD_SIZE_WARNING, "popup-ok-cancel"),
            (BoxType.long_msg_btn, TempString.MSG_DOWNLOAD_SIZE_WARNING2, "popup-long-button"),
        ];

        // One window shows the three layouts in turn. Each popup is hidden and given ten frames
        // before the next opens, so a picture holds only its own layout.
        Dictionary<string, Shot> shots = Run(driver =>
        {
            // The long button's label is queued ahead of the popups, so it is already set when the
            // long_msg_btn layout opens.
            driver.Wait(5).Then(() => setLongBtn_Msg(TempString.MSG_DOWNLOAD_START_BTN));
            foreach ((BoxType layout, string text, string name) in layouts)
            {
                // The loop variables are new on each pass, so each queued lambda keeps its own
                // layout and text although it runs after the loop has ended. Format puts 12.50
                // where a text has a placeholder.
                driver.Then(() => msg_box(layout, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "12.50"), false, null))
                    .Wait(20)
                    .Picture(name, ("message", () => inst!.msg!.GetComponent<UiRect>()!), ("panel", () => inst!.scaleObject!.GetComponent<UiRect>()!))
                    .Then(() => inst!.hide())
                    .Wait(10);
            }
        });

        foreach ((BoxType _, string _, string name) in layouts)
        {
            using Shot picture = shots[name];
            // The text is dark on a cream panel, so low red and green mark ink and the background
            // does not count.
            Assert.True(picture.Covers("message", c => c.R < 120 && c.G < 110), $"{name}: no text shows in the message area");
            Assert.True(picture.IsNear("panel", s_panelSide, s_cream), $"{name}: the panel does not show");
        }
    }

    [Fact]
    public void A_run_counts_on_the_hud_the_menu_turns_the_sound_off_and_on_game_over_shows_the_record_and_restart_starts_afresh()
    {
        // Slot 0 takes the mixer's level after the first tap on the sound switch, slot 1 after the
        // second.
        float[] master = new float[2];
        string[] counted = [];
        string[] fresh = [];
        // Score and record are set by direct calls, which gives known numbers without playing a
        // run. The label texts are read in that same step, so they show what the calls themselves
        // wrote.
        Dictionary<string, Shot> shots = Run(driver => driver
            .TapPlay()
            .Then(() =>
            {
                GameManager.inst!.AddScore(350);
                GameManager.inst.UpdateRecord(12.4f);
                counted = [Hud.Point!.Text, Hud.RecordData!.Text];
            })
            .Wait(5)
            .Picture("hud-in-play", ("menu button", () => Named(Hud, "MenuButton")))
            .Tap(() => Named(Hud, "MenuButton"))
            .Wait(15)
            .Tap(() => Menu.SoundToggle!.GetComponent<UiRect>()!)
            .Then(() => Sounds.inst!.basicMixer!.TryGetFloat("MasterVolumn", out master[0]))
            .Wait(5)
            .Picture("menu-sound-off", ("resume", () => Named(Menu, "ResumeButton")), ("sound switch", () => Menu.SoundToggle!.GetComponent<UiRect>()!))
            .Tap(() => Menu.SoundToggle!.GetComponent<UiRect>()!)
            .Then(() => Sounds.inst!.basicMixer!.TryGetFloat("MasterVolumn", out master[1]))
            .Tap(() => Named(Menu, "ResumeButton"))
            .Wait(5)
            .Then(() => GameManager.inst!.GameOver())
            .Wait(20)
            .Picture("fail-popup", ("restart", () => Named(Fail, "RestartButton")), ("new record", () => Fail.NewRecordText!.GetComponent<UiRect>()!))
            .Tap(() => Named(Fail, "RestartButton"))
            .TapPlay()
            .Then(() => fresh = [Hud.Point!.Text, Hud.RecordData!.Text, GameManager.inst!.Score.ToString(System.Globalization.CultureInfo.InvariantCulture)])
            .Wait(5)
            .Picture("hud-after-restart", ("menu button", () => Named(Hud, "MenuButton"))));

        // The record of 12.4 is shown without its fraction, as 12.
        Assert.Equal(["350", "12"], counted);
        // The level is -40 with the sound switched off and returns to 0 when it is switched on
        // again.
        Assert.Equal([-40f, 0f], master);
        // Both labels and the score itself are checked, so a label left over from the last run and
        // a score carried into the new one would each fail.
        Assert.Equal(["0", "0", "0"], fresh);
        using Shot play = shots["hud-in-play"];
        using Shot menu = shots["menu-sound-off"];
        using Shot fail = shots["fail-popup"];
        using Shot restarted = shots["hud-after-restart"];
        Assert.True(play.IsNear("menu button", s_clearOfCaption, s_orange), "the menu button does not show");
        Assert.True(menu.IsNear("resume", s_clearOfCaption, s_green), "the resume button does not show");
        Assert.True(menu.IsNear("sound switch", s_clearOfCaption, s_switchOff), "the sound switch does not show off");
        Assert.True(fail.IsNear("restart", s_clearOfCaption, s_green), "the restart button does not show");
        // Run gives the game a new data folder, so no record from another test can keep this
        // caption from showing.
        Assert.True(fail.IsNear("new record", s_clearOfCaption, s_gold), "the new-record caption does not show");
        Assert.True(restarted.IsNear("menu button", s_clearOfCaption, s_orange), "the HUD does not show after the restart");
    }

    [Fact]
    public void The_content_panel_shows_the_download_display_during_an_update_and_wobbert_after_it()
    {
        // The extra 409,600 bytes make the download longer, since a step below has to catch it
        // while it is still under way.
        using var content = new Content.BundleContent(extraBytes: 400 * 1024);
        using var server = new LoopbackServer();
        content.ServeThrough(server, "music");
        // These are functions and not variables because the objects exist only once the game is
        // running; each step resolves them when it runs.
        loading_scene Panel() => Runtime.Current.Scenes.FindFirst<loading_scene>()!;
        UI_ResourceDownload Display() => UI_ResourceDownload.inst!;
        UiRect RectOf(Component c) => c.GetComponent<UiRect>()!;
        // The download picture is taken only when the bar is visible, the second asset is current
        // and the fill has passed 0.3, all in one frame. The test panel becoming active then
        // serves as the sign that the update is over. The server's address goes to Run as the
        // content URL.
        Dictionary<string, Shot> shots = Run(
            driver => driver
                .Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
                .Tap(() => RectOf(Panel().openButton!))
                .Wait(5)
                .Tap(() => RectOf(Panel().bundleButton!))
                .Until(() => Display().progressBar!.SceneObject.ActiveInHierarchy && Display().currentUpdateAsset == 2 && Display().progressBar!.FillAmount > 0.3f)
                .Picture("content-downloading", ("counter", () => RectOf(Display().assetCountLabel!)), ("bar", () => RectOf(Display().progressBar!)))
                .Until(() => Panel().testUI!.ActiveSelf)
                .Tap(() => Named(Panel().panelRoot!.GetComponent<UiRect>()!, "WobbertButton"))
                .Wait(5)
                .Picture("content-wobbert", ("wobbert", () => RectOf(Panel().testImage!)), ("status", () => RectOf(Panel().statusLabel!))),
            server.Origin);

        using Shot downloading = shots["content-downloading"];
        using Shot after = shots["content-wobbert"];
        Assert.True(downloading.Covers("counter", c => c.R > 100 && c.G > 100 && c.B > 110), "the counter does not show");
        // The point at 10% of the width lies well inside a bar that is more than 30% full, so it
        // must be green by then.
        Assert.True(downloading.IsNear("bar", new Vector2(0.1f, 0.5f), s_green), "the bar does not fill");
        // High red with medium green and little blue separates the marker from the green fill,
        // whose red is only 47.
        Assert.True(downloading.Covers("bar", c => c.R > 230 && c.G is > 130 and < 190 && c.B < 80), "the marker does not show on the bar");
        // Red must lead blue by more than 30, so greys and whites do not count, however bright.
        Assert.True(after.Covers("wobbert", c => c.R > 120 && c.R > c.B + 30), "wobbert does not show");
        Assert.True(after.Covers("status", c => c.R > 150 && c.G > 150 && c.B > 150), "the status does not show");
    }

    private static GameMainUI Hud => Runtime.Current.Scenes.FindFirst<GameMainScene>()!.UIMain!.GetComponent<GameMainUI>()!;

    private static MenuPopup Menu => Hud.MainPopupUI!.MenuPopup!;

    private static StageFailPopup Fail => Hud.MainPopupUI!.FailPopup!;

    /// <summary>
    /// Finds the first active element of that name at or below the given component. Inactive
    /// namesakes are gathered but passed over, and First throws when nothing matches, so a missing
    /// element fails the step.
    /// </summary>
    private static UiRect Named(Component under, string name)
    {
        var rects = new List<UiRect>();
        under.SceneObject.GetComponentsInChildren(rects, includeInactive: true);
        return rects.First(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Boots the game in a window, runs the driver's steps, and returns the pictures they took by name.</summary>
    private static Dictionary<string, Shot> Run(Action<Driver> steps, string contentUrl = "")
    {
        Directory.CreateDirectory(s_shots);
        // Each run gets a folder of its own, so saved data cannot leak between tests. The host and
        // runtime are disposed on leaving the try block, before the finally block deletes the
        // folder.
        string root = Directory.CreateTempSubdirectory("qh-ui-shot-").FullName;
        try
        {
            using Runtime runtime = GameBoot.CreateRuntime(new AppConfig { DataDir = Path.Combine(root, "data"), Seed = 2, ContentUrl = contentUrl }, logToConsole: false);
            DesktopHost.ReuseWindow = true;
            using DesktopHost host = DesktopHost.Open(runtime, new DesktopOptions { Mute = true, Frames = 3000 });
            Assert.True(GameBoot.OpenStartScene(runtime));
            // The driver joins the scene after the start scene has opened. Calling steps only
            // fills its queue; nothing is played until host.Run delivers frames.
            Driver driver = new SceneObject("ShotDriver").AddComponent<Driver>();
            driver.Folder = Path.Combine(runtime.Folders.Data, "screenshots");
            steps(driver);
            Assert.Equal(0, host.Run());
            // An exit code of 0 does not show that the route was completed. Finished is set only
            // when OnFrame finds the queue empty.
            Assert.True(driver.Finished, "the steps did not finish");
            // The images are loaded from the copies in s_shots, so they do not need the temporary
            // folder once Run returns.
            return driver.Shots.ToDictionary(s => s.Key, s => new Shot(s.Value.Path, s.Value.Marks));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Runs steps one per frame (a step that returns false is tried again next frame), then quits.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// A step returns true when it is done and false to be called again on the next frame.
        /// </summary>
        private readonly Queue<Func<bool>> steps = new();

        public string Folder { get; set; } = "";

        public bool Finished { get; private set; }

        /// <summary>The pictures taken: where each was kept, and its marked elements' screen bounds then.</summary>
        public Dictionary<string, (string Path, Dictionary<string, (Vector2 Min, Vector2 Max)> Marks)> Shots { get; } = [];

        /// <summary>
        /// Wraps an action as a step that succeeds at once, so it takes exactly one frame unless it
        /// throws.
        /// </summary>
        public Driver Then(Action step) => Until(() =>
        {
            step();
            return true;
        });

        public Driver Until(Func<bool> step)
        {
            steps.Enqueue(step);
            return this;
        }

        public Driver Wait(int frames)
        {
            // The counter belongs to this one queued step. Wait(3) counts 2, 1, 0 and is done on
            // its third frame; Wait(0) still takes one frame.
            int left = frames;
            return Until(() => --left <= 0);
        }

        /// <summary>Presses on the element's centre and releases there a frame later, as a person taps.</summary>
        public Driver Tap(Func<UiRect> target)
        {
            // Shared by the two steps, so the release lands where the press did even if the
            // element has moved or gone in between.
            Vector2 at = default;
            return Until(() =>
            {
                at = Centre(target());
                Input.PushPointer(PointerAction.Press, at);
                return true;
            })
            .Then(() => Input.PushPointer(PointerAction.Release, at));
        }

        /// <summary>Presses a key and lets it go a frame later, as a person taps it.</summary>
        public Driver Press(Key key) => Then(() => Input.PushKey(key, true)).Then(() => Input.PushKey(key, false));

        /// <summary>Holds a key down for a number of frames.</summary>
        public Driver Hold(Key key, int frames) => Then(() => Input.PushKey(key, true)).Wait(frames).Then(() => Input.PushKey(key, false));

        /// <summary>Waits for the title's Play button, taps it and waits for the run to be in play.</summary>
        public Driver TapPlay() =>
            Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
                .Tap(() => LoadingScene.inst!.m_goBtnPlay!.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!)
                .Until(() => GameManager.inst is { isPause: false } && Hud.SceneObject.ActiveInHierarchy);

        /// <summary>Takes a picture with the window's screenshot key, noting where the marked elements are.</summary>
        public Driver Picture(string name, params (string Mark, Func<UiRect> Rect)[] marks)
        {
            // Carries the count of saved screenshots from the first step to the last one.
            int before = 0;
            return Then(() =>
            {
                // Counted before F12 goes down. Counting later could include the new screenshot,
                // and the last step would then wait for one that never comes.
                before = Count();
                Dictionary<string, (Vector2, Vector2)> bounds = [];
                Span<Vector2> corners = stackalloc Vector2[4];
                foreach ((string mark, Func<UiRect> rect) in marks)
                {
                    rect().ScreenCorners(corners);
                    // Corners 0 and 2 are opposite each other; taking the minimum and maximum
                    // gives an ordered box whichever of them is lower.
                    bounds[mark] = (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
                }

                Shots[name] = (Path.Combine(s_shots, name + ".png"), bounds);
                Input.PushKey(Key.F12, true);
            })
            .Then(() => Input.PushKey(Key.F12, false))
            .Until(() =>
            {
                // No new log line means that the file may still be incomplete, so the step is
                // tried again next frame.
                if (Count() == before)
                {
                    return false;
                }

                // Earlier screenshots stay in the folder, so the one just written is picked by its
                // latest write time.
                string taken = Directory.GetFiles(Folder).OrderBy(File.GetLastWriteTimeUtc).Last();
                File.Copy(taken, Shots[name].Path, overwrite: true);
                return true;
            });
        }

        protected override void OnFrame()
        {
            if (steps.Count > 0)
            {
                // The step is peeked at and removed only once it succeeds, which keeps an
                // unfinished step at the head and the order intact. At most one step runs per
                // frame.
                if (steps.Peek()())
                {
                    steps.Dequeue();
                }

                return;
            }

            Finished = true;
            Runtime.Current.RequestQuit();
        }

        private static Vector2 Centre(UiRect rect)
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            rect.ScreenCorners(corners);
            // The midpoint of a diagonal: corners (100, 40) and (300, 100) give (200, 70).
            return (corners[0] + corners[2]) * 0.5f;
        }

        /// <summary>Screenshots written in full (the log says so once the file is closed).</summary>
        private int Count() => Directory.Exists(Folder)
            ? GameFixture.Lines.Count(l => l.StartsWith("screenshot saved: ", StringComparison.Ordinal))
            : 0;
    }

    /// <summary>A saved window picture, read in screen pixels (origin bottom-left, as the UI measures).</summary>
    private sealed class Shot(string path, Dictionary<string, (Vector2 Min, Vector2 Max)> marks) : IDisposable
    {
        /// <summary>
        /// The pixels are held in native memory, which the garbage collector does not free; Dispose
        /// releases them.
        /// </summary>
        private readonly Raylib_cs.Image image = Raylib.LoadImage(path);

        /// <summary>Whether enough pixels of the marked element are ink (text).</summary>
        public bool Covers(string mark, Func<Raylib_cs.Color, bool> ink)
        {
            (Vector2 min, Vector2 max) = marks[mark];
            int hits = 0;
            // Samples every second pixel both ways, about a quarter of the box: 200 by 40 pixels
            // give 100 by 20 samples.
            for (float y = min.Y; y < max.Y; y += 2f)
            {
                for (float x = min.X; x < max.X; x += 2f)
                {
                    hits += ink(At(x, y)) ? 1 : 0;
                }
            }

            // At least 41 samples must be ink, so a few stray pixels do not pass for text.
            return hits > 40;
        }

        /// <summary>Whether the marked element shows its colour at a point given in fractions of its width and height.</summary>
        public bool IsNear(string mark, Vector2 where, Raylib_cs.Color expected)
        {
            (Vector2 min, Vector2 max) = marks[mark];
            // With a box from (100, 40) to (300, 100), the fractions (0.5, 0.12) give (200, 47.2),
            // measured from the bottom.
            Vector2 at = min + ((max - min) * where);
            Raylib_cs.Color c = At(at.X, at.Y);
            // The channel differences are added up and alpha is ignored. Against s_green, a pixel
            // of (60, 150, 100) differs by 13 + 18 + 6 = 37 and passes.
            return Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 60;
        }

        public void Dispose() => Raylib.UnloadImage(image);

        /// <summary>
        /// Image rows count from the top, so y is flipped: in a picture 720 high, y = 0 reads row
        /// 719. Clamping makes a point outside the window read the nearest edge pixel.
        /// </summary>
        private Raylib_cs.Color At(float x, float y) =>
            Raylib.GetImageColor(image, Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1));
    }
}
