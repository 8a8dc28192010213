using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>Asks before a reset: OK restarts the run and closes the menu with this popup.</summary>
public sealed class ResetGameConfirmPopup : Component
{
    public MenuPopup? MenuPopupUI;

    public void OpenPopup() => SceneObject.SetActive(true);

    public void ClosePopup() => SceneObject.SetActive(false);

    public void OnTouchResetOKBtn()
    {
        UiFeedback.TouchAndVibrate();
        GameManager.inst?.RestartGame();
        MenuPopupUI?.ClosePopup();
        ClosePopup();
    }

    public void OnTouchResetCancelBtn()
    {
        UiFeedback.TouchAndVibrate();
        ClosePopup();
    }

    /// <summary>The close cross: no sound.</summary>
    public void OnTouchClostBtn() => ClosePopup();
}
