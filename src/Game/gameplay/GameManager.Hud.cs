using System.Numerics;
using QuokkaHops.UI;

namespace QuokkaHops.Gameplay;

/// <summary>What the run shows: the HUD's read-outs and effects, the menu's totals and the fail popup.</summary>
public sealed partial class GameManager
{
    /// <summary>The HUD of the game main scene.</summary>
    public GameMainUI? UIMain;

    private MenuPopup? Menu => UIMain?.MainPopupUI?.MenuPopup;

    /// <summary>A floating score number at a screen position, in pixels.</summary>
    public void AddScoreEffect(float posX, float posY, int input) => UIMain?.AddScoreView(posX, posY, input);

    /// <summary>A floating score number over a world position, as the game camera sees it.</summary>
    public void AddScoreEffect(Vector3 world, int input)
    {
        if (IngameCamera)
        {
            Vector3 screen = IngameCamera!.WorldToScreenPoint(world);
            AddScoreEffect(screen.X, screen.Y, input);
        }
    }

    /// <summary>The new-record show on the HUD, which keeps its handle so game over can stop it.</summary>
    public void AddBestHeightEffect() => UIMain?.NewRecordEffect();

    /// <summary>The read-outs of a run that has just begun.</summary>
    private void ShowFreshRun()
    {
        UIMain?.UpdatePoint(0);
        UIMain?.UpdateRecord(0f);
        Menu?.UpdateFinalScore(0);
    }

    /// <summary>The game-over screen with this run's numbers, and whether it beat the stored best (read before saving).</summary>
    private void ShowGameOver()
    {
        UIMain?.MainPopupUI?.OpenFailPopup();
        UIMain?.OffNewRecordEffect();
        UIMain?.MainPopupUI?.SetNewRecordText(HasNewRecord());
    }
}
