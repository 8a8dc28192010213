using BenchmarkDotNet.Attributes;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Bench;

/// <summary>
/// One frame of the whole game in play mode on the headless host: the start, loading and game main scenes booted,
/// Play pressed, the character standing on the start area with the HUD, physics, sound, tweens and joystick live.
/// Setup also counts the bytes the frame loop's thread allocates over <see cref="ProbeFrames"/> steady frames
/// (printed as "// allocated ..."): the goal is none.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private const int ProbeFrames = 3000;

    private Runtime? _runtime;
    private HeadlessHost? _host;
    private string? _data;

    [GlobalSetup]
    public void Boot()
    {
        _data = Directory.CreateTempSubdirectory("qh-bench-").FullName;
        _runtime = GameBoot.CreateRuntime(new AppConfig { Headless = true, DataDir = _data }, logToConsole: false);
        if (!GameBoot.OpenStartScene(_runtime))
        {
            throw new InvalidOperationException("the start scene did not open");
        }

        _host = new HeadlessHost(_runtime, 1.0 / 30);
        RunUntil(() => LoadingScene.inst?.PlayButton is { IsActiveAndEnabled: true }, "the Play button");
        LoadingScene.inst!.OnClickPlay();
        RunUntil(() => _runtime.Scenes.Find("loading") is null, "play mode");
        _host.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(ProbeFrames);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// allocated over {ProbeFrames} steady frames: {bytes} B ({(double)bytes / ProbeFrames:0.0} B a frame)");
    }

    [Benchmark]
    public void PlayFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Close()
    {
        _runtime?.Dispose();
        Directory.Delete(_data!, recursive: true);
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            _host!.RunFrames(1);
        }

        if (!condition())
        {
            throw new InvalidOperationException($"the game did not reach {what}");
        }
    }
}
