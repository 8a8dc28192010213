namespace QuokkaHops.Engine.Core;

/// <summary>
/// One runtime's time: the frame count, the frame's real and game time, time since the start and the time scale.
/// The runtime advances it once per frame and hands it to its systems; <see cref="Time"/> reads the running
/// runtime's clock.
/// </summary>
public sealed class FrameClock
{
    private float _timeScale = 1f;

    /// <summary>Game time runs at this multiple of real time; 0 stops physics steps, game-time waits and tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Game time of the current frame (or the physics step inside physics-step hooks).</summary>
    public float DeltaTime => InPhysicsStep ? Time.PhysicsStep : FrameDeltaTime;

    /// <summary>Game time of the current frame, also inside physics-step hooks.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game time since the app started, in seconds.</summary>
    public double SinceStart { get; internal set; }

    /// <summary>Real time since the app started, in seconds (the manual clock in the headless host).</summary>
    public double RealSinceStart { get; internal set; }

    public bool InPhysicsStep { get; internal set; }
}
