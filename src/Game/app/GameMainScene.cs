using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace mfw;

/// <summary>The main component of the game main scene.</summary>
public sealed class GameMainScene : Scene
{
    public SceneObject? UIMain;

    public bool m_FirstActive;

    public GameMainScene() => SceneType = Enum.SceneType.GAMEMAIN;

    public override void Open() => Sounds.inst?.playMusic(SoundEnum.BGM.BGM_MainGame, true, true, 0f);

    /// <summary>
    /// Stops the music and hides the HUD root: a closed scene (the menu's return to the title) shows nothing over the
    /// title and takes no input through it; <see cref="GameMode"/> shows it again.
    /// </summary>
    public override void Close()
    {
        Sounds.inst?.stopMusic();
        if (UIMain)
        {
            UIMain!.SetActive(false);
        }
    }

    /// <summary>Shows the HUD root and lets the run go on.</summary>
    public void GameMode()
    {
        if (UIMain)
        {
            UIMain!.SetActive(true);
        }

        GameManager.inst?.SetPause(false);
    }

    public void PlayMain()
    {
    }

    public void _Destroy()
    {
    }
}
