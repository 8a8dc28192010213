namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>Envelope shapes as functions of time since the note began.</summary>
internal static class Envelope
{
    /// <summary>Attack, decay to a sustain level, hold until <paramref name="gate"/>, then release.</summary>
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        double level = t < attack ? t / attack
            : t < attack + decay ? 1.0 - ((1.0 - sustain) * (t - attack) / decay)
            : sustain;
        if (t <= gate)
        {
            return level;
        }

        double held = Adsr(gate, gate, attack, decay, sustain, release);
        return Math.Max(0.0, held * (1.0 - ((t - gate) / release)));
    }

    /// <summary>A short linear attack into an exponential decay at <paramref name="rate"/> per second.</summary>
    public static double Percussive(double t, double attack, double rate) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) * rate);
}
