using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Stage;

namespace QuokkaHops.UI;

/// <summary>
/// The stage-clear popup for stage play: reveals one to three stars against the stage's rank thresholds. The
/// endless climb never opens it.
/// </summary>
public sealed class StageCompletePopup : Component
{
    /// <summary>Pause before each star appears, in seconds.</summary>
    private const float StarInterval = 0.25f;

    public GameMainPopupUI? gameMainPopupUI;

    /// <summary>The star images in order; a three-star result needs three.</summary>
    public List<SceneObject> StarList = [];

    public SceneObject? MaxStarButton;

    [NotStored]
    public TweenSequence? OpenSequnece;

    /// <summary>
    /// Shows the popup and then its stars one by one: the first always, the second and the third each when
    /// <paramref name="getCount"/> reaches the stage's own threshold for it, so the third can come without the second.
    /// </summary>
    public void OpenCompletePopup(StageMetaData data, int getCount)
    {
        ArgumentNullException.ThrowIfNull(data);

        // A reveal still running would go on showing its own stars over this one's.
        OpenSequnece?.Kill();
        foreach (SceneObject star in StarList)
        {
            star.SetActive(false);
        }

        TweenSequence seq = Tween.Sequence().WithClock(TweenClock.Real).WithTarget(this);
        seq.At(0f, () => SceneObject.SetActive(true));
        AddStar(seq, 0);
        if (getCount >= data.Rank2RequireValue)
        {
            AddStar(seq, 1);
        }

        if (getCount >= data.Rank3RequireValue)
        {
            AddStar(seq, 2);
        }

        OpenSequnece = seq;
    }

    public void ClosePopup()
    {
        SceneObject.SetActive(false);
        gameMainPopupUI?.ClosePopup();
    }

    public void OnClickRestartBtn()
    {
        UiFeedback.TouchAndVibrate();
        ClosePopup();
    }

    public void OnClickNextStageBtn()
    {
        UiFeedback.TouchAndVibrate();
        ClosePopup();
    }

    private void AddStar(TweenSequence seq, int index)
    {
        seq.ThenWait(StarInterval);
        seq.Then(() => StarList[index].SetActive(true));
    }
}
