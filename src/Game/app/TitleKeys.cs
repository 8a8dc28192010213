using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;
using QuokkaHops.UI;

namespace mfw;

/// <summary>
/// The title's keys and its way out: Enter or Space taps Play; Esc closes the open content panel, or else asks
/// whether to quit (Enter quits, Esc stays). The title's Quit button asks the same. A message box above everything
/// takes the keys first.
/// </summary>
public sealed class TitleKeys : Component
{
    public LoadingScene? scene;

    /// <summary>The "Quit Quokka Hops?" question, with its dimmed layer over the title.</summary>
    public SceneObject? quitQuestion;

    /// <summary>The content panel, closed first by Esc when it is open.</summary>
    public SceneObject? contentPanel;

    public bool IsAskingToQuit => quitQuestion && quitQuestion!.ActiveSelf;

    public void OpenQuitQuestion()
    {
        UiFeedback.Touch();
        quitQuestion?.SetActive(true);
    }

    public void CloseQuitQuestion()
    {
        UiFeedback.Touch();
        quitQuestion?.SetActive(false);
    }

    /// <summary>Ends the app as closing its window does.</summary>
    public void Quit() => Runtime.Current.RequestQuit();

    protected override void OnFrame()
    {
        bool confirm = GameKeys.Confirm;
        bool back = GameKeys.Back;
        if ((!confirm && !back) || CommonPopup.inst is { TakesKeys: true } || !scene || !scene!.UIRoot || !scene.UIRoot!.ActiveInHierarchy)
        {
            return;
        }

        if (IsAskingToQuit)
        {
            if (confirm)
            {
                Quit();
            }
            else
            {
                CloseQuitQuestion();
            }
        }
        else if (back)
        {
            if (contentPanel && contentPanel!.ActiveSelf)
            {
                contentPanel.SetActive(false);
            }
            else
            {
                OpenQuitQuestion();
            }
        }
        else if (contentPanel is null || !contentPanel.ActiveSelf)
        {
            if (scene.PlayButton is Button play && play.IsActiveAndEnabled && play.Interactable)
            {
                play.Click();
            }
        }
    }
}
