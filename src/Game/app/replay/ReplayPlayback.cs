using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Gameplay;

namespace QuokkaHops.App;

/// <summary>
/// Plays a replay on a runtime: its tape stands in for the host's clock and input, the run ends where the recording
/// ended (or when Escape is pressed), and as it quits it prints the summary line the recorded run printed, saying so
/// when the run went differently.
/// </summary>
internal static class ReplayPlayback
{
    private static readonly RunLocal<FolderRemover?> s_dataFolder = new();

    public static void Start(Runtime runtime, RunReplay replay, RunSummary summary, string dataFolder)
    {
        s_dataFolder.Value = new FolderRemover(dataFolder);
        runtime.Tape = replay.Tape;
        if (replay.GameVersion != mfw.AppConfig.AppVersion)
        {
            Log.Warning($"replay: recorded by version {replay.GameVersion}, played by {mfw.AppConfig.AppVersion}; the run may go differently");
        }

        Log.Info($"replay: playing {replay.Tape.FrameCount} frames of seed {replay.Seed}");
        runtime.AddSystem(FrameStage.AfterFrame, new StopWatcher());
        runtime.Quitting += () =>
        {
            string line = summary.Report(replay.SummaryLabel);
            Console.WriteLine(line);
            if (!replay.Tape.Ended)
            {
                Log.Info($"replay: stopped after {replay.Tape.Position} of {replay.Tape.FrameCount} frames");
            }
            else if (line != replay.Summary)
            {
                Log.Warning($"replay: the run went differently from its recording, which ended with \"{replay.Summary}\"");
            }
        };
    }

    /// <summary>Ends the run when Escape is pressed while the replay plays.</summary>
    private sealed class StopWatcher : IFrameSystem
    {
        void IFrameSystem.Run(Runtime runtime)
        {
            if (runtime.Tape is { StopRequested: true })
            {
                runtime.RequestQuit();
            }
        }
    }

    /// <summary>Removes the replay's own data folder when its run ends.</summary>
    private sealed class FolderRemover(string path) : IDisposable
    {
        public void Dispose()
        {
            try
            {
                Directory.Delete(path, recursive: true);
            }
            catch (IOException)
            {
                // A file still being closed; the temporary folder is cleaned by the system.
            }
        }
    }
}
