using BenchmarkDotNet.Attributes;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Scene.Bench;

/// <summary>
/// The scene work of a restart and of a new area, in the booted game (attract mode, after 600 frames, so every
/// component type, asset and template the scenes name is known): preparing a scene file (what its first load does
/// on the thread pool), building a prepared scene's objects (what every load does on the main thread, before the
/// objects come to life), and copying area and bullet templates (under an inactive holder, so no hooks run).
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBench
{
    private Runtime? _runtime;
    private string? _data;
    private FileRecipe? _loading;
    private FileRecipe? _gameMain;
    private SceneObject? _area;
    private SceneObject? _bullet;
    private SceneObject? _holder;

    [GlobalSetup]
    public void Boot()
    {
        _data = Directory.CreateTempSubdirectory("qh-scene-bench-").FullName;
        _runtime = GameBoot.CreateRuntime(new AppConfig { Headless = true, DataDir = _data, Autoplay = true, Seed = 1 }, logToConsole: false);
        if (!GameBoot.OpenStartScene(_runtime))
        {
            throw new InvalidOperationException("the start scene did not open");
        }

        new HeadlessHost(_runtime).RunFrames(600);
        _loading = Prepare("loading");
        _gameMain = Prepare("gamemain");
        _area = _runtime.Resources.LoadTemplate("Prefabs/Stage/Stage_16");
        _bullet = _runtime.Resources.LoadTemplate("Prefabs/Hazards/Bullet");
        _holder = new SceneObject("holder");
        _holder.SetActive(false);
    }

    [Benchmark]
    public object PrepareLoadingScene() => Prepare("loading");

    [Benchmark]
    public int BuildLoadingScene() => _runtime!.Scenes.Reader.BuildScene(_loading!).Count;

    [Benchmark]
    public object PrepareGameMainScene() => Prepare("gamemain");

    [Benchmark]
    public int BuildGameMainScene() => _runtime!.Scenes.Reader.BuildScene(_gameMain!).Count;

    [Benchmark]
    public void CopyArea() => SceneObject.DestroyImmediate(SceneObject.Instantiate(_area!, _holder!.Transform));

    [Benchmark]
    public void CopyBullet() => SceneObject.DestroyImmediate(SceneObject.Instantiate(_bullet!, _holder!.Transform));

    [GlobalCleanup]
    public void Close()
    {
        _runtime?.Dispose();
        Directory.Delete(_data!, recursive: true);
    }

    /// <summary>Reads, parses and prepares a file of the scenes folder, as a first load does on the thread pool.</summary>
    private FileRecipe Prepare(string name)
    {
        byte[] bytes = File.ReadAllBytes(System.IO.Path.Combine(_runtime!.Scenes.ScenesRoot, name + ".json"));
        return _runtime.Scenes.Reader.PrepareScene(JsonText.Parse(bytes)!, $"Scenes/{name}.json");
    }
}
