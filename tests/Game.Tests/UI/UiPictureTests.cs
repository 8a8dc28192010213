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
/// The UI in a real window (under a virtual display in CI), as a player sees it. The pictures stay in the test
/// output's "screenshots" folder for a person to look at.
/// </summary>
public sealed class UiPictureTests
{
    /// <summary>Near the lower edge of a button, below its caption.</summary>
    private static readonly Vector2 s_clearOfCaption = new(0.5f, 0.12f);

    private static readonly string s_shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [Theory]
    [InlineData(BoxType.ok_only, TempString.RETRY_DOWNLOAD_ERR_MSG2, "popup-ok-only")]
    [InlineData(BoxType.ok_cancel, TempString.MSG_DOWNLOAD_SIZE_WARNING, "popup-ok-cancel")]
    [InlineData(BoxType.long_msg_btn, TempString.MSG_DOWNLOAD_SIZE_WARNING2, "popup-long-button")]
    public void The_common_popup_shows_japanese_text_in_each_layout(BoxType layout, string text, string name)
    {
        using Shot picture = Take(name, 45, driver => driver
            .Then(() =>
            {
                if (layout == BoxType.long_msg_btn)
                {
                    setLongBtn_Msg(TempString.MSG_DOWNLOAD_START_BTN);
                }

                msg_box(layout, string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "12.50"), false, null);
            })
            .Mark("message", () => inst!.msg!.GetComponent<UiRect>()!)
            .Mark("panel", () => inst!.scaleObject!.GetComponent<UiRect>()!));

        Assert.True(picture.Covers("message", c => c.R < 120 && c.G < 110), "no text shows in the message area");
        Assert.True(picture.IsNear("panel", new Vector2(0.08f, 0.5f), new Raylib_cs.Color(255, 248, 238, 255)), "the panel does not show");
    }

    [Fact]
    public void The_hud_counts_in_play()
    {
        string[] shown = [];
        using Shot play = Take("hud-in-play", 30, driver => driver
            .TapPlay()
            .Then(() =>
            {
                GameManager.inst!.AddScore(350);
                GameManager.inst.UpdateRecord(12.4f);
                GameMainUI hud = Runtime.Current.Scenes.FindFirst<GameMainUI>()!;
                hud.UpdatePoint(350);
                hud.UpdateRecord(12.4f);
                shown = [hud.Point!.Text, hud.RecordData!.Text];
            })
            .Mark("menu button", () => Rect(Runtime.Current.Scenes.FindFirst<GameMainUI>()!, "MenuButton")));

        Assert.Equal(["350", "12"], shown);
        Assert.True(play.IsNear("menu button", s_clearOfCaption, new Raylib_cs.Color(255, 159, 28, 255)), "the menu button does not show");
    }

    [Fact]
    public void The_menu_shows_over_the_paused_game_and_its_switch_turns_the_sound_off()
    {
        float masterDb = 0f;
        using Shot menu = Take("menu-sound-off", 30, driver => driver
            .TapPlay()
            .Then(() => Runtime.Current.Scenes.FindFirst<GameMainUI>()!.OnClickMenuPopup())
            .Wait(15)
            .Tap(() => Runtime.Current.Scenes.FindFirst<MenuPopup>()!.SoundToggle!.GetComponent<UiRect>()!)
            .Then(() => Sounds.inst!.basicMixer!.TryGetFloat("MasterVolumn", out masterDb))
            .Mark("resume", () => Rect(Runtime.Current.Scenes.FindFirst<MenuPopup>()!, "ResumeButton"))
            .Mark("sound switch", () => Runtime.Current.Scenes.FindFirst<MenuPopup>()!.SoundToggle!.GetComponent<UiRect>()!));

        Assert.Equal(-40f, masterDb);
        Assert.True(menu.IsNear("resume", s_clearOfCaption, new Raylib_cs.Color(47, 168, 106, 255)), "the resume button does not show");
        Assert.True(menu.IsNear("sound switch", s_clearOfCaption, new Raylib_cs.Color(201, 206, 214, 255)), "the sound switch does not show off");
    }

    [Fact]
    public void Game_over_shows_the_fail_popup_with_the_new_record_caption()
    {
        using Shot fail = Take("fail-popup", 30, driver => driver
            .TapPlay()
            .Then(() =>
            {
                GameManager.inst!.AddScore(120);
                GameManager.inst.UpdateRecord(7.5f);
                GameManager.inst.GameOver();
            })
            .Mark("restart", () => Rect(Runtime.Current.Scenes.FindFirst<StageFailPopup>()!, "RestartButton"))
            .Mark("new record", () => Runtime.Current.Scenes.FindFirst<StageFailPopup>()!.NewRecordText!.GetComponent<UiRect>()!));

        Assert.True(fail.IsNear("restart", s_clearOfCaption, new Raylib_cs.Color(47, 168, 106, 255)), "the restart button does not show");
        Assert.True(fail.IsNear("new record", s_clearOfCaption, new Raylib_cs.Color(255, 209, 102, 255)), "the new-record caption does not show");
    }

    private static UiRect Rect(Component under, string name)
    {
        var rects = new List<UiRect>();
        under.SceneObject.GetComponentsInChildren(rects, includeInactive: true);
        return rects.First(r => r.SceneObject.Name == name);
    }

    /// <summary>Boots the game in a window, runs the driver's steps and then <paramref name="settle"/> frames, and keeps the picture.</summary>
    private static Shot Take(string name, int settle, Action<Driver> steps)
    {
        Directory.CreateDirectory(s_shots);
        string root = Directory.CreateTempSubdirectory("qh-ui-shot-").FullName;
        string path = Path.Combine(s_shots, name + ".png");
        try
        {
            using Runtime runtime = GameBoot.CreateRuntime(new AppConfig { DataDir = Path.Combine(root, "data"), Seed = 2 }, logToConsole: false);
            using DesktopHost host = DesktopHost.Open(runtime, new DesktopOptions { ScreenshotPath = path, Mute = true, Frames = 900 });
            Assert.True(GameBoot.OpenStartScene(runtime));
            Driver driver = new SceneObject("ShotDriver").AddComponent<Driver>();
            steps(driver);
            driver.Settle = settle;
            Assert.Equal(0, host.Run());
            Assert.True(driver.Finished, $"the steps for {name} did not finish");
            return new Shot(path, driver.Marks);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Runs steps one per frame (a step that returns false is tried again next frame), settles, then quits.</summary>
    private sealed class Driver : Component
    {
        private readonly Queue<Func<bool>> steps = new();
        private readonly Dictionary<string, Func<UiRect>> marked = [];
        private int settled;

        public int Settle { get; set; }

        public bool Finished { get; private set; }

        /// <summary>The marked elements' screen bounds in the last frame, the one the picture shows.</summary>
        public Dictionary<string, (Vector2 Min, Vector2 Max)> Marks { get; } = [];

        public Driver Mark(string name, Func<UiRect> rect)
        {
            marked[name] = rect;
            return this;
        }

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
            int left = frames;
            return Until(() => --left <= 0);
        }

        /// <summary>Presses on the element's centre and releases there a frame later, as a person taps.</summary>
        public Driver Tap(Func<UiRect> target)
        {
            Vector2 at = default;
            return Until(() =>
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                target().ScreenCorners(corners);
                at = (corners[0] + corners[2]) * 0.5f;
                Input.PushPointer(PointerAction.Press, at);
                return true;
            })
            .Then(() => Input.PushPointer(PointerAction.Release, at));
        }

        /// <summary>Waits for the title's Play button and taps it as a person would, then waits for the run.</summary>
        public Driver TapPlay()
        {
            return Until(() => LoadingScene.inst?.m_goBtnPlay?.ActiveInHierarchy == true)
                .Tap(() => LoadingScene.inst!.m_goBtnPlay!.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!)
                .Until(() => GameManager.inst is { isPause: false } && Runtime.Current.Scenes.FindFirst<GameMainUI>() is not null);
        }

        protected override void OnFrame()
        {
            if (steps.Count > 0)
            {
                if (steps.Peek()())
                {
                    steps.Dequeue();
                }

                return;
            }

            if (++settled >= Settle)
            {
                Span<Vector2> corners = stackalloc Vector2[4];
                foreach ((string name, Func<UiRect> rect) in marked)
                {
                    rect().ScreenCorners(corners);
                    Marks[name] = (Vector2.Min(corners[0], corners[2]), Vector2.Max(corners[0], corners[2]));
                }

                Finished = true;
                Runtime.Current.RequestQuit();
            }
        }
    }

    /// <summary>A saved window picture, read in screen pixels (origin bottom-left, as the UI measures).</summary>
    private sealed class Shot(string path, Dictionary<string, (Vector2 Min, Vector2 Max)> marks) : IDisposable
    {
        private readonly Raylib_cs.Image image = Raylib.LoadImage(path);

        /// <summary>Whether enough pixels of the marked element are ink (text).</summary>
        public bool Covers(string mark, Func<Raylib_cs.Color, bool> ink)
        {
            (Vector2 min, Vector2 max) = marks[mark];
            int hits = 0;
            for (float y = min.Y; y < max.Y; y += 2f)
            {
                for (float x = min.X; x < max.X; x += 2f)
                {
                    hits += ink(At(x, y)) ? 1 : 0;
                }
            }

            return hits > 40;
        }

        /// <summary>Whether the marked element shows its colour at a point given in fractions of its width and height.</summary>
        public bool IsNear(string mark, Vector2 where, Raylib_cs.Color expected)
        {
            (Vector2 min, Vector2 max) = marks[mark];
            Vector2 at = min + ((max - min) * where);
            Raylib_cs.Color c = At(at.X, at.Y);
            return Math.Abs(c.R - expected.R) + Math.Abs(c.G - expected.G) + Math.Abs(c.B - expected.B) < 60;
        }

        public void Dispose() => Raylib.UnloadImage(image);

        private Raylib_cs.Color At(float x, float y) =>
            Raylib.GetImageColor(image, Math.Clamp((int)x, 0, image.Width - 1), Math.Clamp(image.Height - 1 - (int)y, 0, image.Height - 1));
    }
}
