using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace mfw;

/// <summary>
/// The title screen of the start scene. Its operations serve the title's controls; it does not listen to the hub,
/// it only raises <see cref="gameFlow.restartGame"/> when the start control is used.
/// </summary>
public sealed class AppMainUI : Component
{
    public Camera? inGameCam;

    public Camera? uiCam;

    /// <summary>The title UI root.</summary>
    public SceneObject? uiRoot;

    /// <summary>The title screen.</summary>
    public SceneObject? startScreen;

    public void onClick_startGame() => gameFlow.restartGame?.Invoke();

    public void OnActiveUi(bool active)
    {
        if (uiRoot)
        {
            uiRoot!.SetActive(active);
        }
    }

    public void onActiveTitleScreen(bool active)
    {
        if (startScreen)
        {
            startScreen!.SetActive(active);
        }
    }

    /// <summary>The title has no restart screen of its own.</summary>
    public void onActiveRestartScreen(bool active)
    {
    }
}
