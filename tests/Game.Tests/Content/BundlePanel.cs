using mfw;
using QuokkaHops.Engine.UI;
using QuokkaHops.Game.Tests.Loading;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The title's content panel in a headless game, driven through the pointer as a person would.</summary>
internal sealed class BundlePanel
{
    public BundlePanel(GameFixture game)
    {
        Game = game;
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true));
        Panel = game.Runtime.Scenes.FindFirst<loading_scene>()!;
        PlayTap.Tap(game, Panel.openButton!);
        Assert.True(Panel.panelRoot!.ActiveSelf);
        Display = UI_ResourceDownload.inst!;
    }

    public GameFixture Game { get; }

    public loading_scene Panel { get; }

    public UI_ResourceDownload Display { get; }

    public string Status => Panel.statusLabel!.Text;

    /// <summary>The counter texts the display showed while the last update ran, without repeats.</summary>
    public List<string> Counts { get; } = [];

    /// <summary>Taps "Update bundles" and runs frames until the update completes or stops; true when it completed.</summary>
    public bool Update() => WaitForEnd(() => PlayTap.Tap(Game, Panel.bundleButton!));

    /// <summary>Does <paramref name="step"/> and runs frames until the update completes or stops; true when it completed.</summary>
    public bool WaitForEnd(Action step)
    {
        bool? ended = null;
        void OnEnded(bool completed) => ended = completed;
        Panel.BundleUpdateEnded += OnEnded;
        Counts.Clear();
        try
        {
            step();
            Assert.True(Game.FramesUntil(() =>
            {
                NoteCount();
                return ended is not null;
            }), "the bundle update did not end; status: " + Status + LastLines);
            Game.Frames(1);
            return ended!.Value;
        }
        finally
        {
            Panel.BundleUpdateEnded -= OnEnded;
        }
    }

    /// <summary>Taps "Update bundles" and runs frames until a popup waits for an answer.</summary>
    public void UpdateUntilPopup()
    {
        PlayTap.Tap(Game, Panel.bundleButton!);
        WaitForPopup();
    }

    public void WaitForPopup() =>
        Assert.True(Game.FramesUntil(() =>
        {
            NoteCount();
            return CommonPopup.inst!.Waiting;
        }), "no popup came; status: " + Status + LastLines);

    /// <summary>Taps the waiting popup's button in its current layout (OK, or the long button).</summary>
    public void AnswerPopup()
    {
        CommonPopup popup = CommonPopup.inst!;

        // A person taps once the popup has opened (its entrance scales it up from 0.6).
        Game.Frames(10);
        UiRect zone = popup.threeButtonZone!.SceneObject.ActiveSelf ? popup.threeButtonZone : popup.oneButtonZone!;
        PlayTap.Tap(Game, zone.SceneObject.GetComponentInChildren<Button>()!);
        Assert.True(Game.FramesUntil(() => !popup.Waiting));
    }

    /// <summary>Taps "Show wobbert" and returns what the panel's image shows.</summary>
    public QuokkaHops.Engine.Rendering.Sprite? ShowWobbert()
    {
        var buttons = new List<Button>();
        Game.Runtime.Scenes.FindAll(buttons);
        PlayTap.Tap(Game, buttons.Single(b => b.SceneObject.Name == "WobbertButton"));
        return Panel.testImage!.SceneObject.ActiveSelf ? Panel.testImage.Sprite : null;
    }

    public static string PopupText => CommonPopup.inst!.msg!.Text;

    /// <summary>The end of the log, for failure messages.</summary>
    private static string LastLines => "\nlog:\n" + string.Join('\n', GameFixture.Lines.TakeLast(40));

    private void NoteCount()
    {
        if (Display.assetCountLabel!.SceneObject.ActiveInHierarchy && Display.assetCountLabel.Text is { Length: > 0 } text
            && (Counts.Count == 0 || Counts[^1] != text))
        {
            Counts.Add(text);
        }
    }
}
