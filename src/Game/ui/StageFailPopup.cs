using System.Collections;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>The game-over screen: the run's height and score, its final and the best final score, and restart.</summary>
public sealed class StageFailPopup : Component
{
    /// <summary>Ticks of a count-up.</summary>
    private const int CountTicks = 100;

    public GameMainPopupUI? gameMainPopupUI;

    public Label? ReslutRecord;

    public Label? ReslutPoint;

    public Label? BestRecord;

    public Label? BestPoint;

    public Label? FinalScore;

    public Label? BestFinalScore;

    [NotStored]
    public float BaseBestScore;

    /// <summary>The ordinary caption; exactly one of it and <see cref="NewRecordText"/> shows.</summary>
    public SceneObject? RecordScoreText;

    public SceneObject? NewRecordText;

    public void SetRecord()
    {
        BaseBestScore = 0f;
        if (GameManager.inst is not { } game)
        {
            return;
        }

        UiText.Set(ReslutRecord, UiText.Height(game.Height));
        UiText.Set(ReslutPoint, UiText.Whole(game.Score));
    }

    public void SetFinalRecord()
    {
        if (GameManager.inst is not { } game)
        {
            return;
        }

        UiText.Set(FinalScore, UiText.Whole(game.CurrentFinalScore));
        UiText.Set(BestFinalScore, UiText.Whole(game.BestFinalScore));
    }

    public void SetNewRecordText(bool isNew)
    {
        RecordScoreText?.SetActive(!isNew);
        NewRecordText?.SetActive(isNew);
    }

    public void ClosePopup()
    {
        SceneObject.SetActive(false);
        gameMainPopupUI?.ClosePopup();
    }

    public void OnClickRestartBtn()
    {
        UiFeedback.TouchAndVibrate();
        GameManager.inst?.RestartGame();
        ClosePopup();
    }

    public void OnClickNextStageBtn()
    {
        UiFeedback.TouchAndVibrate();
        ClosePopup();
    }

    public void OnClickSkipStageBtn() => ClosePopup();

    /// <summary>
    /// Counts the final score up from <paramref name="current"/> to <paramref name="target"/> in about a hundred
    /// ticks over <paramref name="duration"/> seconds of real time, so it runs while the game is paused.
    /// </summary>
    public IEnumerator Count(float target, float current, float duration)
    {
        float perSecond = (target - current) / duration;
        float tick = duration / CountTicks;
        var wait = new WaitRealSeconds(tick);
        while (current < target)
        {
            current += perSecond * tick;
            UiText.Set(FinalScore, UiText.Whole((int)current));
            yield return wait;
        }

        UiText.Set(FinalScore, UiText.Whole((int)target));
    }
}
