using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.UI;

/// <summary>
/// The container of the game's three popups. Opening any popup shows the container and closing any hides it, so
/// only one is meant to be open at a time. The menu pauses the looping sound effects while it is open.
/// </summary>
public sealed class GameMainPopupUI : Component
{
    public StageCompletePopup? CompletePopup;

    public StageFailPopup? FailPopup;

    public MenuPopup? MenuPopup;

    public void OpenPopup() => SceneObject.SetActive(true);

    public void ClosePopup() => SceneObject.SetActive(false);

    public void OpenCompletePopup() => OpenPopup();

    public void CloseCompletePopup()
    {
        ClosePopup();
        Show(CompletePopup, false);
    }

    /// <summary>The game-over screen: the run's numbers are written around showing it.</summary>
    public void OpenFailPopup()
    {
        OpenPopup();
        FailPopup?.SetRecord();
        Show(FailPopup, true);
        FailPopup?.SetFinalRecord();
    }

    public void SetNewRecordText(bool isNew) => FailPopup?.SetNewRecordText(isNew);

    public void CloseFailPopup()
    {
        ClosePopup();
        Show(FailPopup, false);
    }

    public void OpenMenuPopup()
    {
        OpenPopup();
        Sounds.inst?.PauseLoopFx();
        Sounds.inst?.PauseSubFx();
        Show(MenuPopup, true);
    }

    public void CloseMenuPopup()
    {
        ClosePopup();
        Sounds.inst?.ResumeLoopFx();
        Sounds.inst?.ResumeSubFx();
        Show(MenuPopup, false);
    }

    private static void Show(Component? popup, bool show)
    {
        if (popup)
        {
            popup!.SceneObject.SetActive(show);
        }
    }
}
