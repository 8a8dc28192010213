using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;

namespace QuokkaHops.UI;

/// <summary>
/// Esc in play: opens the menu as its button does, and while the menu is up closes it again the way resume does
/// (or first closes the reset question). Other popups ignore it.
/// </summary>
public sealed class MenuEscapeKey : Component
{
    public GameMainUI? hud;

    protected override void OnFrame()
    {
        if (!Input.WasKeyPressed(Key.Escape) || !hud)
        {
            return;
        }

        MenuPopup? menu = hud!.MainPopupUI ? hud.MainPopupUI!.MenuPopup : null;
        if (hud.GetComponent<PauseVeil>() is { IsShown: true } veil)
        {
            veil.Resume();
        }
        else if (!hud.IsPopupOpen())
        {
            hud.OnClickMenuPopup();
        }
        else if (menu && menu!.SceneObject.ActiveSelf)
        {
            ResetGameConfirmPopup? confirm = menu.ResetGameConfirmUI;
            if (confirm && confirm!.SceneObject.ActiveSelf)
            {
                confirm.OnTouchClostBtn();
            }
            else
            {
                menu.OnResumeButton();
            }
        }
    }
}
