namespace QuokkaHops.Engine.Core;

/// <summary>
/// The runtime's random numbers: the same sequence as <see cref="System.Random"/> with the same seed, counting the
/// numbers drawn so a check can tell whether two runs have taken the same path through the sequence.
/// </summary>
public sealed class SeededRandom(int seed) : Random(seed)
{
    /// <summary>How many numbers have been drawn since the runtime started.</summary>
    public long Draws { get; private set; }

    public override int Next()
    {
        Draws++;
        return base.Next();
    }

    public override int Next(int maxValue)
    {
        Draws++;
        return base.Next(maxValue);
    }

    public override int Next(int minValue, int maxValue)
    {
        Draws++;
        return base.Next(minValue, maxValue);
    }

    public override long NextInt64()
    {
        Draws++;
        return base.NextInt64();
    }

    public override long NextInt64(long maxValue)
    {
        Draws++;
        return base.NextInt64(maxValue);
    }

    public override long NextInt64(long minValue, long maxValue)
    {
        Draws++;
        return base.NextInt64(minValue, maxValue);
    }

    public override double NextDouble()
    {
        Draws++;
        return base.NextDouble();
    }

    public override float NextSingle()
    {
        Draws++;
        return base.NextSingle();
    }

    public override void NextBytes(byte[] buffer)
    {
        Draws++;
        base.NextBytes(buffer);
    }

    public override void NextBytes(Span<byte> buffer)
    {
        Draws++;
        base.NextBytes(buffer);
    }
}
