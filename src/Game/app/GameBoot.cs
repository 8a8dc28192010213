using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;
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
    /// as in the headless host); the caller disposes it. The run is recorded into the replays folder as it quits,
    /// or, with <paramref name="replay"/>, plays that recording back: its seed and starting settings (in a data
    /// folder of its own, so watching changes nothing of the player's), its frame times and its input.
    /// </summary>
    /// <param name="sharedDataFolder">Another running app holds the data folder: write no settings, no log file and no replay there.</param>
    public static Runtime CreateRuntime(AppConfig config, bool logToConsole = true, string? assetsFolder = null, IAudioOutput? audioOutput = null, bool sharedDataFolder = false, RunReplay? replay = null)
    {
        string? replayData = null;
        if (replay is not null)
        {
            replayData = Directory.CreateTempSubdirectory("quokka-hops-replay-").FullName;
            if (replay.Settings.Length > 0)
            {
                File.WriteAllText(System.IO.Path.Combine(replayData, Runtime.SettingsFileName), replay.Settings);
            }

            config = config with { Seed = replay.Seed, Autoplay = false, UpdateContent = false, DataDir = replayData };
            sharedDataFolder = false;
        }

        // The climb's first physics steps come a few frames after the start.
        PhysicsCodeAhead.Start();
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
        PhysicsWorld.BuildAhead(runtime);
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

        if (config.StageId is null)
        {
            RunSummary summary = RunSummary.Install(runtime);
            if (replay is not null)
            {
                ReplayPlayback.Start(runtime, replay, summary, replayData!);
            }
            else
            {
                ReplayRecording.Start(runtime, config, summary, save: !sharedDataFolder);
            }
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
            bool climb = AppConfig.Current.StageId is null;
            if (climb)
            {
                // The first frames load the loading and game scenes: their files are prepared meanwhile.
                runtime.Scenes.PrepareAhead(SceneType.LOADING.GetEnumStringValue()!, SceneType.GAMEMAIN.GetEnumStringValue()!);
            }

            runtime.Scenes.LoadNow(climb ? StartSceneName : QuokkaHops.Stage.StageViewer.SceneName);
            if (climb)
            {
                // The climb's first frame copies areas of every kind; their files are prepared meanwhile.
                runtime.Resources.PrepareAhead(AreaDataPool.StartFolder, AreaDataPool.StageFolder, AreaDataPool.JetPackFolder);
            }

            return true;
        }
        catch (QuokkaHops.Engine.Scenes.SceneFileException e)
        {
            BrokenContent.Report(e.Message);
            return false;
        }
    }
}
