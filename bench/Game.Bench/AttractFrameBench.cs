using BenchmarkDotNet.Attributes;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Bench;

/// <summary>
/// One frame of the attract mode (--autoplay) on the headless host at the game's 60 frames a second: the built-in
/// player aims, jumps, dies and restarts through the popups while the benchmark runs, so the mean is over every
/// kind of frame a long attract run has. 250 times real time is 66.7 µs a frame.
/// </summary>
[MemoryDiagnoser]
public class AttractFrameBench
{
    private const int WarmUpFrames = 3000;

    private Runtime? _runtime;
    private HeadlessHost? _host;
    private string? _data;

    [GlobalSetup]
    public void Boot()
    {
        _data = Directory.CreateTempSubdirectory("qh-bench-").FullName;
        _runtime = GameBoot.CreateRuntime(new AppConfig { Headless = true, DataDir = _data, Autoplay = true, Seed = 1 }, logToConsole: false);
        if (!GameBoot.OpenStartScene(_runtime))
        {
            throw new InvalidOperationException("the start scene did not open");
        }

        _host = new HeadlessHost(_runtime);
        _host.RunFrames(WarmUpFrames);
    }

    [Benchmark]
    public void AttractFrame() => _host!.RunFrames(1);

    [GlobalCleanup]
    public void Close()
    {
        _runtime?.Dispose();
        Directory.Delete(_data!, recursive: true);
    }
}
