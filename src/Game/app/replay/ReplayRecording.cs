using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Gameplay;

namespace QuokkaHops.App;

/// <summary>
/// Records a run as it goes (the engine's tape takes every frame's time, screen area and input) and, as the app
/// quits, prints the run's summary line and stores the replay in the replays folder.
/// </summary>
internal static class ReplayRecording
{
    /// <summary>Records the run; with <paramref name="save"/> false (another app holds the data folder) it only prints the summary.</summary>
    public static void Start(Runtime runtime, AppConfig config, RunSummary summary, bool save)
    {
        string settingsPath = runtime.Settings.FilePath;
        string settings = File.Exists(settingsPath) ? File.ReadAllText(settingsPath) : string.Empty;
        FrameTape tape = FrameTape.Recording();
        runtime.Tape = tape;
        runtime.Quitting += () =>
        {
            string label = config.Autoplay ? "autoplay" : "run";
            string line = summary.Report(label);
            Console.WriteLine(line);
            var replay = new RunReplay
            {
                Seed = config.Seed,
                Autoplay = config.Autoplay,
                Settings = settings,
                Summary = line,
                BestFinal = summary.BestFinal,
                Tape = tape,
            };
            if (!save)
            {
                return;
            }

            try
            {
                string path = ReplayShelf.Store(runtime.Folders.Data, replay, DateTime.UtcNow);
                Log.Info($"replay: {tape.Position} frames saved as '{path}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"replay: the run could not be saved into '{ReplayShelf.Folder(runtime.Folders.Data)}': {e.Message}");
            }
        };
    }
}
