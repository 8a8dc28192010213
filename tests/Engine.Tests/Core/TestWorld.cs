using System.Diagnostics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>
/// A runtime on the manual clock over assets and data folders of its own in a temporary folder. Write the fixture
/// files, then <see cref="Start"/>; disposing ends the runtime and removes the folder.
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>One physics step per frame keeps hook sequences short and exact.</summary>
    public const double DefaultFrameSeconds = Time.PhysicsStep;

    private Runtime? _runtime;
    private HeadlessHost? _host;

    public TestWorld()
    {
        Root = Path.Combine(Path.GetTempPath(), "quokka-engine-tests", Guid.NewGuid().ToString("N"));
        AssetsFolder = Path.Combine(Root, "Assets");
        DataFolder = Path.Combine(Root, "Data");
        Directory.CreateDirectory(AssetsFolder);
        Log.Ring.Clear();
    }

    public string Root { get; }

    public string AssetsFolder { get; }

    public string DataFolder { get; }

    public Journal Journal { get; } = new();

    public Runtime Runtime => _runtime ?? throw new InvalidOperationException("the world is not started");

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("the world is not started");

    public TestWorld WriteScene(string name, string json) => WriteAsset($"Scenes/{name}.json", json);

    public TestWorld WriteTemplate(string path, string json) => WriteAsset($"Resources/{path}.json", json);

    public TestWorld WriteAsset(string relativePath, string text)
    {
        // A started runtime is already reading its resources ahead on the thread pool, and would keep a file it
        // caught half-written.
        if (_runtime is not null && relativePath.StartsWith("Resources/", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"'{relativePath}' is written after the world started: stop it, write its resources, then start it");
        }

        string path = Path.Combine(AssetsFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public TestWorld Start(double frameSeconds = DefaultFrameSeconds, bool logToFile = false)
    {
        _runtime = new Runtime(new RuntimeOptions { AssetsFolder = AssetsFolder, DataFolder = DataFolder, LogToFile = logToFile });
        _runtime.Services.Set(Journal);
        _host = new HeadlessHost(_runtime, frameSeconds);
        return this;
    }

    /// <summary>Ends the runtime as the app ends and starts a new one on the same folders.</summary>
    public TestWorld Restart()
    {
        double frameSeconds = Host.CurrentFrameSeconds;
        Stop();
        return Start(frameSeconds);
    }

    /// <summary>Ends the runtime as the app ends (quit hooks, teardown, settings flush).</summary>
    public void Stop()
    {
        _runtime?.Dispose();
        _runtime = null;
        _host = null;
    }

    public void Frames(int count) => Host.RunFrames(count);

    /// <summary>Runs frames until <paramref name="condition"/> holds, letting thread-pool work (scene preparation) proceed.</summary>
    public void RunUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the condition did not hold within 30 s");
            Frames(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>An active object at the root of the active scene with a component of type <typeparamref name="T"/>.</summary>
    public T Spawn<T>(string name)
        where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by a failing test; the temp folder is cleaned by the system.
        }
    }

    /// <summary>The error lines logged since the world was made.</summary>
    public static List<string> Errors() => [.. Log.Ring.Snapshot().Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    public static List<string> Warnings() => [.. Log.Ring.Snapshot().Where(e => e.Level == LogLevel.Warning).Select(e => e.Message)];
}
