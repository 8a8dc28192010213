using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.UI;

/// <summary>Pops a popup's panel in whenever the popup is shown, on real time so it plays while the game is paused.</summary>
public sealed class PopupEntrance : Component
{
    /// <summary>The panel that scales and fades in (with its alpha group, when it has one).</summary>
    public SceneObject? panel;

    private TweenSequence? entrance;

    protected override void OnEnabled()
    {
        if (!panel)
        {
            return;
        }

        entrance?.Kill();
        entrance = gameApi.ui.play_popup_showing_seq(true, panel, null, null);
    }
}
