using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Game.Tests;

/// <summary>
/// A game runtime on the headless host with its own data folder, optionally with extra scene files written into a
/// copy of the shipped assets (a name with a "/" is a path under the assets folder, such as "Resources/Prefabs/Player").
/// </summary>
public sealed class GameFixture : IDisposable
{
    private readonly string _root;

    /// <param name="dataDir">A data folder to use instead of a fresh one (a later run of the same install); the caller removes it.</param>
    public GameFixture(AppConfig? config = null, Dictionary<string, string>? extraScenes = null, bool openStartScene = true, string? dataDir = null)
    {
        _root = Directory.CreateTempSubdirectory("qh-game-").FullName;
        string assets = System.IO.Path.Combine(AppContext.BaseDirectory, "Assets");
        if (extraScenes is not null)
        {
            string copy = System.IO.Path.Combine(_root, "Assets");
            CopyDirectory(assets, copy);
            foreach ((string name, string json) in extraScenes)
            {
                File.WriteAllText(System.IO.Path.Combine(copy, name.Contains('/') ? name : "Scenes/" + name) + ".json", json);
            }

            assets = copy;
        }

        Log.Ring.Clear();
        Runtime = GameBoot.CreateRuntime((config ?? new AppConfig()) with { DataDir = dataDir ?? System.IO.Path.Combine(_root, "data") }, logToConsole: false, assetsFolder: assets);
        Host = new HeadlessHost(Runtime, 1.0 / 30);
        if (openStartScene)
        {
            Assert.True(GameBoot.OpenStartScene(Runtime));
        }
    }

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public static List<string> Lines => Log.Ring.Messages();

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>Runs the boot until the loading scene has registered itself.</summary>
    public void BootToLoading() =>
        Assert.True(FramesUntil(() => mfw.SceneManager.inst?.m_dicLoadedScene.ContainsKey(mfw.Enum.SceneType.LOADING) == true));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, giving the thread pool time between frames (network
    /// answers and file reads arrive there); false if it did not hold within a generous safety limit.
    /// </summary>
    public bool FramesUntil(Func<bool> condition, int seconds = 20)
    {
        var limit = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }

            Host.RunFrames(1);
            Thread.Sleep(1);
        }

        return true;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A log file still being closed; the temp folder is cleaned by the system.
        }
    }

    /// <summary>Asserts that <paramref name="expected"/> occur in the log in this order (other lines may come between).</summary>
    public static void AssertInOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (string e in expected)
        {
            int found = -1;
            for (int i = at; i < lines.Count; i++)
            {
                if (lines[i].StartsWith(e, StringComparison.Ordinal))
                {
                    found = i;
                    break;
                }
            }

            Assert.True(found >= 0, $"expected a line starting with \"{e}\" after line {at}; log:\n{string.Join('\n', lines)}");
            at = found + 1;
        }
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
        }
    }
}
