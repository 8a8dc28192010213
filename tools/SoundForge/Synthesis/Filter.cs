namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>
/// A state-variable filter in the trapezoidal form, stable at any cutoff below half the sample rate, with
/// low-, band- and high-pass outputs.
/// </summary>
internal struct Filter
{
    private double ic1;
    private double ic2;

    public enum Mode
    {
        LowPass,
        BandPass,
        HighPass,
    }

    public float Next(Mode mode, float input, double cutoffHz, double resonance = 0.7)
    {
        double fc = Math.Clamp(cutoffHz, 10.0, Rate.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * fc / Rate.SampleRate);
        double k = 1.0 / Math.Max(0.1, resonance);
        double a1 = 1.0 / (1.0 + (g * (g + k)));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = input - ic2;
        double v1 = (a1 * ic1) + (a2 * v3);
        double v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2 * v1) - ic1;
        ic2 = (2 * v2) - ic2;
        return mode switch
        {
            Mode.LowPass => (float)v2,
            Mode.BandPass => (float)v1,
            _ => (float)(input - (k * v1) - v2),
        };
    }
}
