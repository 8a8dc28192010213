namespace QuokkaHops.Engine.Core;

/// <summary>
/// Frame and game time of the running <see cref="Runtime"/>. Game time is real frame time times
/// <see cref="TimeScale"/>; inside physics-step hooks <see cref="DeltaTime"/> is the physics step.
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in game time.</summary>
    public const float PhysicsStep = 0.02f;

    private static float s_timeScale = 1f;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Game time of the current frame (or the physics step inside physics-step hooks).</summary>
    public static float DeltaTime => InPhysicsStep ? PhysicsStep : FrameDeltaTime;

    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time since the app started, in seconds.</summary>
    public static float SinceStart => (float)SinceStartPrecise;

    /// <summary>Real time since the app started, in seconds (the manual clock in the headless host).</summary>
    public static float RealSinceStart => (float)RealSinceStartPrecise;

    public static int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    internal static float FrameDeltaTime { get; set; }

    internal static double SinceStartPrecise { get; set; }

    internal static double RealSinceStartPrecise { get; set; }

    internal static bool InPhysicsStep { get; set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
        SinceStartPrecise = 0;
        RealSinceStartPrecise = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
        InPhysicsStep = false;
    }
}
