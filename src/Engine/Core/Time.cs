namespace QuokkaHops.Engine.Core;

/// <summary>
/// Frame and game time of the running <see cref="Runtime"/>, read through its <see cref="FrameClock"/>. Game time
/// is real frame time times <see cref="TimeScale"/>; inside physics-step hooks <see cref="DeltaTime"/> is the
/// physics step. Between runs it reads as a clock that has not started; setting a value then throws.
/// </summary>
public static class Time
{
    /// <summary>Length of one physics step in game time.</summary>
    public const float PhysicsStep = 0.02f;

    private static readonly FrameClock s_stopped = new();

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }

    /// <summary>Game time of the current frame (or the physics step inside physics-step hooks).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Game time since the app started, in seconds.</summary>
    public static float SinceStart => (float)Clock.SinceStart;

    /// <summary>Real time since the app started, in seconds (the manual clock in the headless host).</summary>
    public static float RealSinceStart => (float)Clock.RealSinceStart;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Runtime.Current.Clock.TargetFrameRate = value;
    }

    internal static float FrameDeltaTime => Clock.FrameDeltaTime;

    internal static double SinceStartPrecise => Clock.SinceStart;

    internal static double RealSinceStartPrecise => Clock.RealSinceStart;

    private static FrameClock Clock => Runtime.CurrentOrNull?.Clock ?? s_stopped;
}
