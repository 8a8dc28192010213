using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;
using QuokkaHops.Game.Tests.Loading;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>The real game booted and brought into play through its Play button, with the HUD and its popups at hand.</summary>
internal sealed class HudRig : IDisposable
{
    public HudRig()
    {
        Fixture = new GameFixture();
        Fixture.BootToLoading();
        TapPlay();
    }

    public GameFixture Fixture { get; }

    public GameManager Manager => GameManager.inst ?? throw new InvalidOperationException("no game manager");

    public GameMainUI Hud => Fixture.Runtime.Scenes.FindFirst<GameMainScene>()!.UIMain!.GetComponent<GameMainUI>()!;

    public GameMainPopupUI Popups => Hud.MainPopupUI!;

    public MenuPopup Menu => Popups.MenuPopup!;

    public StageFailPopup Fail => Popups.FailPopup!;

    public StageCompletePopup Complete => Popups.CompletePopup!;

    public void Frames(int n) => Fixture.Frames(n);

    /// <summary>Waits for the loading scene's Play button, taps it and waits until the run is in play.</summary>
    public void TapPlay()
    {
        Assert.True(Fixture.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed");
        PlayTap.Tap(Fixture, LoadingScene.inst!.m_goBtnPlay!.GetComponentInChildren<Button>()!);
        Assert.True(Fixture.FramesUntil(() => Hud.SceneObject.ActiveInHierarchy && !Manager.isPause), "the run never came into play");
    }

    /// <summary>Taps the shown element under <paramref name="parent"/> named <paramref name="name"/>, as a person would.</summary>
    public void Tap(SceneObject parent, string name)
    {
        var rects = new List<UiRect>();
        parent.GetComponentsInChildren(rects, includeInactive: true);
        Tap(rects.Single(r => r.SceneObject.Name == name && r.SceneObject.ActiveInHierarchy));
    }

    public void Tap(UiRect target)
    {
        UiEventSystem ui = UiEventSystem.Of(Fixture.Runtime);

        // Hit-testing lays the canvases out, so an element shown this frame has its place before it is measured.
        ui.TopmostAt(Vector2.Zero);
        Span<Vector2> corners = stackalloc Vector2[4];
        target.ScreenCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) * 0.5f;
        Assert.True(UiEventSystem.IsSelfOrBelow(ui.TopmostAt(centre)!, target.SceneObject), $"something covers '{target.SceneObject.Name}'");
        Input.PushPointer(PointerAction.Press, centre);
        Fixture.Frames(1);
        Input.PushPointer(PointerAction.Release, centre);
        Fixture.Frames(1);
    }

    public void Dispose() => Fixture.Dispose();
}
