namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>Band-limited (polyBLEP) saw and pulse, plus sine and triangle, driven by a running phase.</summary>
internal struct Oscillator
{
    private double phase;

    public enum Shape
    {
        Sine,
        Triangle,
        Saw,
        Pulse,
    }

    /// <summary>Next sample at <paramref name="hz"/>; <paramref name="width"/> is the pulse's duty cycle.</summary>
    public float Next(Shape shape, double hz, double width = 0.5)
    {
        double dt = hz / Rate.SampleRate;
        double p = phase;
        phase += dt;
        phase -= Math.Floor(phase);
        return shape switch
        {
            Shape.Sine => (float)Math.Sin(2 * Math.PI * p),
            Shape.Triangle => (float)(1.0 - (4.0 * Math.Abs(p - 0.5))),
            Shape.Saw => (float)((2.0 * p) - 1.0 - Blep(p, dt)),
            _ => (float)((p < width ? 1.0 : -1.0) + Blep(p, dt) - Blep((p + 1.0 - width) % 1.0, dt)),
        };
    }

    // Smooths the jump of a naive waveform over one sample on each side of it.
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}
