using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// The device's vibration. A desktop has no motor, so the window shows each pulse as a short camera shake;
/// without a window a pulse is only counted.
/// </summary>
public static class Vibration
{
    /// <summary>How long a pulse's shake lasts, in real seconds.</summary>
    public const float PulseSeconds = 0.25f;

    private static double s_pulseStart = double.NegativeInfinity;

    /// <summary>Pulses since the runtime started.</summary>
    public static int Pulses { get; private set; }

    public static void Vibrate()
    {
        Pulses++;
        s_pulseStart = Time.RealSinceStart;
    }

    /// <summary>How strong the shake is now: 1 at the pulse, fading to 0 after <see cref="PulseSeconds"/>.</summary>
    public static float ShakeStrength
    {
        get
        {
            double since = Time.RealSinceStart - s_pulseStart;
            return since is >= 0 and < PulseSeconds ? 1f - (float)(since / PulseSeconds) : 0f;
        }
    }

    internal static void Reset()
    {
        Pulses = 0;
        s_pulseStart = double.NegativeInfinity;
    }
}
