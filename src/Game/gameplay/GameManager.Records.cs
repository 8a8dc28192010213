using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Gameplay;

/// <summary>Height and score bookkeeping, the lava speed schedule and the best values in the settings store.</summary>
public sealed partial class GameManager
{
    public const string BestScoreKey = "BestScore";
    public const string BestRecordKey = "BestRecord";
    public const string BestTotalScoreKey = "BestTotalScore";

    /// <summary>Points per whole body height climbed.</summary>
    private const int PointsPerHeight = 100;

    /// <summary>Below this lava speed each acceleration adds the larger step.</summary>
    private const float LavaFastStepLimit = 2f;

    /// <summary>Adds climbed height, in body heights; accelerates the lava at most once per call.</summary>
    public void UpdateRecord(float deltaValue)
    {
        Height += deltaValue;
        UIMain?.UpdateRecord(Height);
        if (Height > BestHeight)
        {
            BestHeight = Height;
        }

        if (Height > NextAccelHeight)
        {
            AddLavaSpeed();
            NextAccelHeight += AccelDistance;
        }

        UpdateFinalScore();
    }

    public void AddScore(int scorevalue)
    {
        Score += scorevalue;
        UIMain?.UpdatePoint(Score);
        if (Score > BestScore)
        {
            BestScore = Score;
        }

        UpdateFinalScore();
    }

    /// <summary>The final score: the pickup score plus 100 for every whole body height climbed.</summary>
    public int FinalScore() => Score + ((int)MathF.Truncate(Height) * PointsPerHeight);

    /// <summary>Whether this run beat the stored best final score (or none is stored yet); read before saving.</summary>
    public bool HasNewRecord()
    {
        SettingsStore settings = Runtime.Current.Settings;
        return !settings.HasKey(BestTotalScoreKey) || settings.GetInt(BestTotalScoreKey) < BestFinalScore;
    }

    public void LoadBestScore()
    {
        SettingsStore settings = Runtime.Current.Settings;
        BestScore = settings.GetInt(BestScoreKey);
        BestFinalScore = settings.GetInt(BestTotalScoreKey);
        BestHeight = settings.GetFloat(BestRecordKey);
        ConstBestHeight = BestHeight;
        Menu?.UpdateBestFinalScore(BestFinalScore);
    }

    /// <summary>Writes each best value that beats the stored one (or has none stored); stored values never decrease.</summary>
    public void SaveBestScore()
    {
        SettingsStore settings = Runtime.Current.Settings;
        if (!settings.HasKey(BestScoreKey) || settings.GetInt(BestScoreKey) < BestScore)
        {
            settings.SetInt(BestScoreKey, BestScore);
        }

        if (!settings.HasKey(BestRecordKey) || settings.GetFloat(BestRecordKey) < BestHeight)
        {
            settings.SetFloat(BestRecordKey, BestHeight);
        }

        if (!settings.HasKey(BestTotalScoreKey) || settings.GetInt(BestTotalScoreKey) < BestFinalScore)
        {
            settings.SetInt(BestTotalScoreKey, BestFinalScore);
        }
    }

    private void AddLavaSpeed()
    {
        Log.Error("Add Lava Speed");
        LavaSpeed += LavaSpeed < LavaFastStepLimit ? 0.2f : 0.1f;
    }

    private void UpdateFinalScore()
    {
        int final = FinalScore();
        Menu?.UpdateFinalScore(final);
        CurrentFinalScore = final;
        if (final > BestFinalScore)
        {
            BestFinalScore = final;
            Menu?.UpdateBestFinalScore(final);
        }
    }
}
