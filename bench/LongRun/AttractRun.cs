using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.LongRun;

/// <summary>
/// The whole game on the headless host in a temporary data folder. In attract mode (--headless --autoplay) the
/// built-in player taps Play, climbs, dies and restarts through the fail popup for as long as it is stepped; idle,
/// Play is pressed once and the run then waits for a first jump that never comes.
/// </summary>
internal sealed class AttractRun : IDisposable
{
    public const double FrameSeconds = 1.0 / 30;

    /// <summary>Frames between two looks at the live bullets and effects for the maxima.</summary>
    private const int SampleEvery = 30;

    private readonly string _data;
    private readonly Runtime _runtime;
    private readonly HeadlessHost _host;
    private readonly List<BulletObject> _bullets = [];

    private readonly bool _idle;
    private bool _played;

    public AttractRun(int seed, bool idle)
    {
        _idle = idle;
        _data = Directory.CreateTempSubdirectory("qh-longrun-").FullName;
        _runtime = GameBoot.CreateRuntime(new AppConfig { Headless = true, Autoplay = !idle, Seed = seed, DataDir = _data }, logToConsole: false);
        if (!GameBoot.OpenStartScene(_runtime))
        {
            throw new InvalidOperationException("the start scene did not open");
        }

        _host = new HeadlessHost(_runtime, FrameSeconds);
    }

    public int Frame { get; private set; }

    public double GameSeconds => Frame * FrameSeconds;

    public int MaxBullets { get; private set; }

    public int MaxEffects { get; private set; }

    public GameManager? Game => GameManager.inst;

    public void Step()
    {
        if (_idle && !_played && LoadingScene.inst?.PlayButton is { IsActiveAndEnabled: true })
        {
            LoadingScene.inst.OnClickPlay();
            _played = true;
        }

        _host.RunFrames(1);
        Frame++;
        if (Frame % SampleEvery == 0)
        {
            MaxBullets = Math.Max(MaxBullets, LiveBullets());
            MaxEffects = Math.Max(MaxEffects, ListedEffects());
        }
    }

    /// <summary>Bullets on active objects in the loaded scenes.</summary>
    public int LiveBullets()
    {
        _bullets.Clear();
        _runtime.Scenes.FindAll(_bullets);
        return _bullets.Count;
    }

    /// <summary>The entries of the effect list.</summary>
    public int ListedEffects() => EffectManager.inst.ParticleObjectList?.Count ?? 0;

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
            // The log file still closing; the system cleans its temporary folder.
        }
    }
}
