using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>
/// Shows that the run is paused when no popup says so (the menu closed with its cross keeps the game paused): a
/// dimmed field with "PAUSED". A tap on it, or Esc, plays on.
/// </summary>
public sealed class PauseVeil : Component
{
    public GameMainUI? hud;

    /// <summary>The dimmed field with its caption; it catches the pointer, so the joystick below gets nothing.</summary>
    public SceneObject? veil;

    public bool IsShown => veil && veil!.ActiveSelf;

    /// <summary>The veil's button and Esc: unpauses and brings back the looping sounds the menu paused.</summary>
    public void Resume()
    {
        GameManager.inst?.SetPause(false);
        Sounds.inst?.ResumeLoopFx();
        Sounds.inst?.ResumeSubFx();
        UiFeedback.Touch();
        Show(false);
    }

    protected override void OnFrame() =>
        Show(GameManager.inst is { isPause: true } && hud && !hud!.IsPopupOpen());

    private void Show(bool show)
    {
        if (veil && veil!.ActiveSelf != show)
        {
            veil.SetActive(show);
        }
    }
}
