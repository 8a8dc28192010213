using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.UI;

/// <summary>
/// The in-game menu: the run's read-outs, the sound and vibration switches (kept in the settings store), resume,
/// close, back to title and reset with its confirmation. Only resume unpauses the game.
/// </summary>
public sealed class MenuPopup : Component
{
    public const string SoundKey = "Sound";
    public const string VibrationKey = "Vibration";

    public GameMainPopupUI? gameMainPopupUI;

    public ResetGameConfirmPopup? ResetGameConfirmUI;

    public OnOffSwitch? SoundToggle;

    public OnOffSwitch? VibrationToggle;

    public Label? CurrentScore;

    public Label? CurrentHeight;

    public Label? BestScore;

    public Label? BestHeight;

    public Label? TotalScore;

    public Label? BestTotalScore;

    /// <summary>The last score given to the menu.</summary>
    [NotStored]
    public int CurrentPoint;

    /// <summary>The last height given to the menu, unrounded.</summary>
    [NotStored]
    public float CurrentRecord;

    private ShownNumber shownTotal;
    private ShownNumber shownBestTotal;

    private static SettingsStore Settings => Runtime.Current.Settings;

    /// <summary>
    /// Shows the stored settings on the switches without firing them, and applies the sound setting to the mixer.
    /// A missing key means on; a stored "Sound" of 0 or less is off; a "Vibration" above 0 shows as on.
    /// </summary>
    public void InitOption()
    {
        bool soundOn = !Settings.HasKey(SoundKey) || Settings.GetInt(SoundKey) > 0;
        SoundToggle?.SetWithoutNotify(soundOn);
        ApplyVolume(soundOn);
        VibrationToggle?.SetWithoutNotify(!Settings.HasKey(VibrationKey) || Settings.GetInt(VibrationKey) > 0);
    }

    public void OpenResetConfirmPopup() => ResetGameConfirmUI?.OpenPopup();

    /// <summary>Back to title: the loading scene comes back and the game main scene is closed, still loaded and paused.</summary>
    public void OnClickIntroBtn()
    {
        UiFeedback.TouchAndVibrate();
        ClosePopup();
        SceneManager.inst?.LoadSceneAsync(SceneType.LOADING, true, true, static _ => { }, static loading =>
        {
            loading.Open();
            SceneManager.inst?.DisableSceneAsync(SceneType.GAMEMAIN, false, false, false);
        });
    }

    public void ClosePopup()
    {
        SceneObject.SetActive(false);
        gameMainPopupUI?.ClosePopup();
    }

    /// <summary>Closes the menu; the game stays paused.</summary>
    public void OnCLickClosePopup()
    {
        UiFeedback.Touch();
        ClosePopup();
    }

    public void OnResumeButton()
    {
        GameManager.inst?.SetPause(false);
        UiFeedback.Touch();
        ClosePopup();
    }

    public void UpdateCurrentScore(int score)
    {
        UiText.Set(CurrentScore, UiText.Points(score));
        CurrentPoint = score;
    }

    public void UpdateCurrentHeight(float height)
    {
        UiText.Set(CurrentHeight, UiText.Height(height));
        CurrentRecord = height;
    }

    public void UpdateBestScore(int score) => UiText.Set(BestScore, UiText.Points(score));

    public void UpdateBestHeight(float height) => UiText.Set(BestHeight, UiText.Height(height));

    /// <summary>Called on every climbed step; the read-out is rewritten only when the number changes.</summary>
    public void UpdateFinalScore(int score)
    {
        if (shownTotal.Changes(score))
        {
            UiText.Set(TotalScore, UiText.Whole(score));
        }
    }

    public void UpdateBestFinalScore(int score)
    {
        if (shownBestTotal.Changes(score))
        {
            UiText.Set(BestTotalScore, UiText.Whole(score));
        }
    }

    /// <summary>After <see cref="InitOption"/>, so showing the stored settings fires no handler.</summary>
    protected override void OnFirstFrame()
    {
        InitOption();
        if (SoundToggle)
        {
            SoundToggle!.Changed += OnSoundSwitched;
        }

        if (VibrationToggle)
        {
            VibrationToggle!.Changed += OnVibrationSwitched;
        }
    }

    /// <summary>The run's score and height, and the bests, as they stand whenever the menu opens.</summary>
    protected override void OnEnabled()
    {
        if (GameManager.inst is not { } game)
        {
            return;
        }

        UpdateCurrentScore(game.Score);
        UpdateCurrentHeight(game.Height);
        UpdateBestScore(game.BestScore);
        UpdateBestHeight(game.BestHeight);
    }

    private static void ApplyVolume(bool on)
    {
        float volume = on ? 1f : 0f;
        Sounds.inst?.setVolume_Master(volume);
        Sounds.inst?.setVolume_Fx(volume);
    }


    private void OnSoundSwitched(bool on)
    {
        ApplyVolume(on);
        Settings.SetInt(SoundKey, on ? 1 : 0);
        UiFeedback.TouchAndVibrate();
    }

    /// <summary>Vibrates after storing, so switching vibration on vibrates at once and switching it off does not.</summary>
    private void OnVibrationSwitched(bool on)
    {
        Settings.SetInt(VibrationKey, on ? 1 : 0);
        UiFeedback.TouchAndVibrate();
    }
}
