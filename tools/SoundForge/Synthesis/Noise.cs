namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>
/// White noise and random choices from a xorshift generator with a fixed seed, so every run writes the same
/// bytes on every machine (unlike a library generator whose algorithm may change).
/// </summary>
internal sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Uniform in [0, 1).</summary>
    public double NextUnit()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 4294967296.0;
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (float)((NextUnit() * 2.0) - 1.0);

    public double Range(double min, double max) => min + ((max - min) * NextUnit());
}
