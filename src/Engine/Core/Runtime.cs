using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// One running app: the frame loop, the loaded scenes, time, routines, the main-thread context, settings, folders
/// and the subsystems plugged into the loop. One runtime exists per process at a time (<see cref="Current"/>);
/// hosts (headless or desktop) call <see cref="RunFrame"/> with the real time that passed.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>Longest game time one frame may advance, so a stall does not cascade into many physics steps.</summary>
    public const float MaxFrameDelta = 0.25f;

    /// <summary>The settings store's file in the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    private static Runtime? s_current;

    /// <summary>The systems of each stage, by the stage's number (looked up several times a frame).</summary>
    private readonly List<IFrameSystem>?[] _systems = new List<IFrameSystem>?[Enum.GetValues<FrameStage>().Length];
    private readonly SynchronizationContext? _previousContext;
    private readonly List<ILogSink> _ownSinks = [];
    private double _physicsAccumulator;
    private bool _shutDown;
    private FrameTape? _tape;

    public Runtime(RuntimeOptions options)
    {
        if (s_current is not null)
        {
            throw new InvalidOperationException("a runtime is already running in this process");
        }

        s_current = this;
        Options = options;
        Folders = new AppFolders(options.AppFolderName, options.DataFolder);
        Folders.EnsureCreated();
        if (options.LogToConsole)
        {
            AddOwnSink(new ConsoleLogSink());
        }

        if (options.LogToFile)
        {
            AddOwnSink(new FileLogSink(Path.Combine(Folders.Data, "log.txt")));
        }

        string assets = options.AssetsFolder ?? Folders.Assets;
        Assets = new AssetLoaders(assets);
        Resources = new BuiltInResources(Path.Combine(assets, "Resources"));
        Resources.StartReadAhead();
        Scenes = new SceneDirector(new SceneReader(Resources, Assets), Path.Combine(assets, "Scenes"));
        Settings = new SettingsStore(Path.Combine(Folders.Data, SettingsFileName), options.ReadOnlySettings);
        Random = new SeededRandom(options.Seed);
        Lifecycle = new Lifecycle(this);
        MainThread = new MainThreadContext();
        Bundles = new BundleSystem(this, Path.Combine(Folders.Cache, "bundles")) { StallTimeout = options.NetworkStallTimeout };
        Services.Set(Bundles);
        Scenes.Bundles = Bundles;
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    public static Runtime Current => s_current ?? throw new InvalidOperationException("no runtime is running");

    public static bool HasCurrent => s_current is not null;

    /// <summary>The running runtime, or null between runs.</summary>
    public static Runtime? CurrentOrNull => s_current;

    public RuntimeOptions Options { get; }

    public AppFolders Folders { get; }

    public AssetLoaders Assets { get; }

    public BuiltInResources Resources { get; }

    public SceneDirector Scenes { get; }

    public SettingsStore Settings { get; }

    /// <summary>The app's random numbers, seeded from the options so a run can be repeated.</summary>
    public SeededRandom Random { get; }

    public Lifecycle Lifecycle { get; }

    public RoutineScheduler Routines { get; } = new();

    public Destroyer Destroyer { get; } = new();

    public MainThreadContext MainThread { get; }

    /// <summary>The bundle cache, the open bundles and bundle requests.</summary>
    public BundleSystem Bundles { get; }

    public RealTimeDelays Delays { get; } = new();

    public ServiceBag Services { get; } = new();

    /// <summary>
    /// Records what every frame was given (its real time, the screen area, the input), or plays a recording back in
    /// place of the host's; null for neither. Set it before the first frame.
    /// </summary>
    public FrameTape? Tape
    {
        get => _tape;
        set
        {
            _tape = value;
            if (value is { IsPlaying: true, FirstFrame: TapeFrame first })
            {
                Rendering.Screen.ApplyTapeSize(first.ScreenWidth, first.ScreenHeight);
            }
        }
    }

    /// <summary>This run's time; <see cref="Time"/> reads it.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>This run's copies of the <see cref="RunLocal{T}"/> values.</summary>
    internal RunValues Values { get; } = new();

    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Changes whenever an object is switched on or off or changes parent, a component joins, leaves or is
    /// switched on or off, or a UI element's layout or pointer settings change: work that depends on nothing else
    /// (which body a collider moves with) can keep its result while it stays the same.
    /// </summary>
    internal long StructureVersion { get; private set; }

    /// <summary>
    /// The part of <see cref="StructureVersion"/> that concerns the trees of walk roots (canvases): changes at or
    /// below one (or out of one), a canvas coming, and UI settings. The UI's walk is kept while it stays the same.
    /// </summary>
    internal long WalkedStructureVersion { get; private set; }

    /// <summary>Raised once when the app quits, after the components' quit hooks and before scenes are torn down.</summary>
    public event Action? Quitting;

    public void AddSystem(FrameStage stage, IFrameSystem system)
    {
        if ((uint)stage >= (uint)_systems.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(stage), stage, "not a frame stage");
        }

        (_systems[(int)stage] ??= []).Add(system);
    }

    /// <summary>
    /// Moves <see cref="StructureVersion"/> on, for the current runtime if there is one, and
    /// <see cref="WalkedStructureVersion"/> with it when the change concerns a walk root's tree.
    /// </summary>
    internal static void StructureChanged(bool underWalkRoot = true)
    {
        if (s_current is { } runtime)
        {
            runtime.StructureVersion++;
            if (underWalkRoot)
            {
                runtime.WalkedStructureVersion++;
            }
        }
    }

    /// <summary>Asks the host to end the app after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>
    /// One frame, in this order: real time; input and UI pointer events; game time (so a time scale set by this
    /// frame's input applies to it); pending first-frame hooks; physics steps of
    /// 0.02 s game time (physics-step hooks, then the simulation with its contact callbacks); frame hooks; routines;
    /// main-thread task continuations and real-time delays; tweens; scene-load progress; drawing; end-of-frame
    /// routines; deferred destroys; the settings flush; after-frame systems.
    /// </summary>
    public void RunFrame(double realDeltaSeconds)
    {
        if (Tape is { } tape && !tape.BeginFrame(ref realDeltaSeconds))
        {
            // A played tape has run out: the run it recorded ended here.
            RequestQuit();
            return;
        }

        float unscaled = (float)Math.Clamp(realDeltaSeconds, 0, MaxFrameDelta);
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = unscaled;
        Clock.RealSinceStart += Math.Max(0, realDeltaSeconds);

        RunSystems(FrameStage.Input);

        // Scaled after the input: a pause pressed in this frame (time scale 0) holds this frame's physics already.
        float scaled = unscaled * Clock.TimeScale;
        Clock.FrameDeltaTime = scaled;
        Clock.SinceStart += scaled;
        Lifecycle.RunFirstFrameHooks();
        RunPhysicsSteps(scaled);
        Lifecycle.RunFrameHooks();
        Routines.RunFrameStage();
        Delays.CompleteDue();
        MainThread.Drain();
        RunSystems(FrameStage.Tweens);
        Scenes.Advance();
        RunSystems(FrameStage.Draw);
        Routines.RunEndOfFrameStage();
        Destroyer.RunDue();
        Lifecycle.Compact();
        Settings.FlushAtFrameEnd();
        RunSystems(FrameStage.AfterFrame);
    }

    /// <summary>
    /// Ends the app: the components' quit hooks, the <see cref="Quitting"/> event, then every scene is torn down
    /// (disabled and destroyed hooks run) and the settings are written.
    /// </summary>
    public void Shutdown()
    {
        if (_shutDown)
        {
            return;
        }

        _shutDown = true;
        Lifecycle.RunAppQuitHooks();
        Quitting?.Invoke();
        Scenes.DestroyAll();
        MainThread.Drain();
        Settings.Flush();
        Delays.CancelAll();
    }

    public void Dispose()
    {
        Shutdown();
        Services.DisposeAll();
        Values.End();
        foreach (ILogSink sink in _ownSinks)
        {
            Log.RemoveSink(sink);
        }

        SynchronizationContext.SetSynchronizationContext(_previousContext);
        s_current = null;
    }

    private void AddOwnSink(ILogSink sink)
    {
        _ownSinks.Add(sink);
        Log.AddSink(sink);
    }

    private void RunPhysicsSteps(float scaledDelta)
    {
        _physicsAccumulator += scaledDelta;
        while (_physicsAccumulator >= Time.PhysicsStep - 1e-6)
        {
            _physicsAccumulator -= Time.PhysicsStep;
            Clock.InPhysicsStep = true;
            try
            {
                Lifecycle.RunPhysicsStepHooks();
                RunSystems(FrameStage.PhysicsSimulation);
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private void RunSystems(FrameStage stage)
    {
        if (_systems[(int)stage] is not { } list)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Run(this);
            }
            catch (Exception e)
            {
                Log.Error($"{list[i].GetType().Name} failed in the {stage} stage: {e}");
            }
        }
    }
}
