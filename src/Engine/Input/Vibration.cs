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

    private static readonly RunLocal<Pulse> s_pulse = new(() => new Pulse());

    /// <summary>Pulses since the runtime started.</summary>
    public static int Pulses => s_pulse.TryGetValue(out Pulse? pulse) ? pulse.Count : 0;

    public static void Vibrate()
    {
        Pulse pulse = s_pulse.Value;
        pulse.Count++;
        pulse.Start = Time.RealSinceStart;
    }

    /// <summary>How strong the shake is now: 1 at the pulse, fading to 0 after <see cref="PulseSeconds"/>.</summary>
    public static float ShakeStrength
    {
        get
        {
            if (!s_pulse.TryGetValue(out Pulse? pulse))
            {
                return 0f;
            }

            double since = Time.RealSinceStart - pulse.Start;
            return since is >= 0 and < PulseSeconds ? 1f - (float)(since / PulseSeconds) : 0f;
        }
    }

    private sealed class Pulse
    {
        public int Count;

        public double Start = double.NegativeInfinity;
    }
}
