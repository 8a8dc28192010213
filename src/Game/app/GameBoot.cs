using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;
using QuokkaHops.Gameplay;

namespace QuokkaHops.App;

/// <summary>Sets up a runtime for the game and opens the start scene; shared by the launcher and the tests.</summary>
public static class GameBoot
{
    public const string StartSceneName = "start";

    /// <summary>
    /// Creates the runtime for <paramref name="config"/> with its sound output (a silent one when none is given,
    /// as in the headless host); the caller disposes it.
    /// </summary>
    /// <param name="sharedDataFolder">Another running app holds the data folder: write no settings and no log file there.</param>
    public static Runtime CreateRuntime(AppConfig config, bool logToConsole = true, string? assetsFolder = null, IAudioOutput? audioOutput = null, bool sharedDataFolder = false)
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            DataFolder = config.DataDir,
            Seed = config.Seed,
            LogToConsole = logToConsole,
            LogToFile = !sharedDataFolder,
            ReadOnlySettings = sharedDataFolder,
            NetworkStallTimeout = TimeSpan.FromSeconds(config.NetworkStallSeconds),
            AssetsFolder = assetsFolder,
        });
        AppConfig.Current = config;
        AudioSystem audio = AudioSystem.Install(runtime, audioOutput ?? new NullAudioOutput(config.Headless ? "--headless" : "no output chosen"));
        audio.Muted = config.Mute;
        TweenRunner.Install(runtime);
        Presentation.Install(runtime);
        if (config.Autoplay)
        {
            AutoPlayer.Install(runtime);
            AutoClimber.Install(runtime);
        }

        if (config.StateHashPath is { } stateHash)
        {
            RunStateHash.InstallFile(runtime, stateHash);
        }

        if (config.UpdateContent)
        {
            ContentUpdater.Install(runtime);
        }

        return runtime;
    }

    /// <summary>
    /// Opens the start scene (the stage viewer's scene with --stage); its objects are created and enabled before the
    /// first frame.
    /// </summary>
    public static bool OpenStartScene(Runtime runtime)
    {
        try
        {
            runtime.Scenes.LoadNow(AppConfig.Current.StageId is null ? StartSceneName : QuokkaHops.Stage.StageViewer.SceneName);
            return true;
        }
        catch (QuokkaHops.Engine.Scenes.SceneFileException e)
        {
            BrokenContent.Report(e.Message);
            return false;
        }
    }
}
