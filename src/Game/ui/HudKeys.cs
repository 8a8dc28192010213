using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>
/// The keyboard and gamepad over the HUD. Esc goes back one step: it opens the menu in play, and closes the reset
/// question, the menu (resuming, as its resume button does) or the pause veil. Enter or Space presses the main
/// button of what shows: OK on the reset question, resume on the menu and the veil, restart on the game-over
/// screen. Losing the window's focus in play opens the menu, as leaving the app does on a phone. A message box
/// above everything takes the keys first.
/// </summary>
public sealed class HudKeys : Component
{
    public GameMainUI? hud;

    protected override void OnFrame()
    {
        bool confirm = GameKeys.Confirm;
        bool back = GameKeys.Back;
        bool focusLost = Input.FocusLost;
        if ((!confirm && !back && !focusLost) || !hud || CommonPopup.inst is { TakesKeys: true })
        {
            return;
        }

        GameMainPopupUI? popups = hud!.MainPopupUI;
        MenuPopup? menu = popups ? popups!.MenuPopup : null;
        ResetGameConfirmPopup? question = menu ? menu!.ResetGameConfirmUI : null;
        StageFailPopup? fail = popups ? popups!.FailPopup : null;
        if (question && question!.SceneObject.ActiveInHierarchy)
        {
            if (confirm)
            {
                question.OnTouchResetOKBtn();
            }
            else if (back)
            {
                question.OnTouchClostBtn();
            }
        }
        else if (menu && menu!.SceneObject.ActiveInHierarchy)
        {
            if (confirm || back)
            {
                menu.OnResumeButton();
            }
        }
        else if (fail && fail!.SceneObject.ActiveInHierarchy)
        {
            if (confirm)
            {
                fail.OnClickRestartBtn();
            }
        }
        else if (hud.GetComponent<PauseVeil>() is { IsShown: true } veil)
        {
            if (confirm || back)
            {
                veil.Resume();
            }
        }
        else if (!hud.IsPopupOpen() && GameManager.inst is { isPause: false } && (back || focusLost))
        {
            hud.OnClickMenuPopup();
        }
    }
}
