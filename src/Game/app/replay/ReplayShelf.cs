using System.Globalization;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.App;

/// <summary>
/// The replays folder, "replays" in the data folder: every run's replay under the time it ended, the newest
/// <see cref="Kept"/> of them, and a copy of the best run's (by final score) as "best.qhreplay".
/// </summary>
public static class ReplayShelf
{
    public const string FolderName = "replays";
    public const string BestFileName = "best" + RunReplay.Extension;
    public const int Kept = 20;

    private const string RunPrefix = "run-";

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public static string BestPath(string dataFolder) => Path.Combine(Folder(dataFolder), BestFileName);

    /// <summary>Saves a run's replay, makes it the best when it beats the best one, and drops the oldest beyond <see cref="Kept"/>.</summary>
    public static string Store(string dataFolder, RunReplay replay, DateTime endedUtc)
    {
        string folder = Folder(dataFolder);
        Directory.CreateDirectory(folder);
        string name = RunPrefix + endedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + RunReplay.Extension;
        string path = Path.Combine(folder, name);
        replay.Save(path);
        if (replay.BestFinal > 0 && replay.BestFinal > BestFinalSoFar(dataFolder))
        {
            string best = BestPath(dataFolder);
            File.Copy(path, best + ".tmp", overwrite: true);
            File.Move(best + ".tmp", best, overwrite: true);
            Log.Info($"replay: best run so far (final {replay.BestFinal}), kept as {BestFileName}");
        }

        string[] runs = Directory.GetFiles(folder, RunPrefix + "*" + RunReplay.Extension);
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - Kept; i++)
        {
            File.Delete(runs[i]);
        }

        return path;
    }

    /// <summary>The best replay's final score; 0 when there is none or it cannot be read (a better run then replaces it).</summary>
    private static int BestFinalSoFar(string dataFolder)
    {
        string best = BestPath(dataFolder);
        if (!File.Exists(best))
        {
            return 0;
        }

        try
        {
            return RunReplay.Load(best).BestFinal;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay: the best replay '{best}' cannot be read ({e.Message}); the next run with a score replaces it");
            return 0;
        }
    }
}
