namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>
/// A mono buffer whose end joins its start: whatever is written past the end (a note's tail, an echo) wraps
/// round to the beginning, so the clip loops without a seam.
/// </summary>
internal sealed class LoopTrack(int frames)
{
    public float[] Samples { get; } = new float[frames];

    public int Length => Samples.Length;

    public void Add(long frame, float value)
    {
        long i = frame % Samples.Length;
        Samples[i < 0 ? i + Samples.Length : i] += value;
    }

    /// <summary>Adds <paramref name="sound"/> at <paramref name="frame"/>, scaled by <paramref name="gain"/>.</summary>
    public void Add(long frame, ReadOnlySpan<float> sound, float gain = 1f)
    {
        for (int i = 0; i < sound.Length; i++)
        {
            Add(frame + i, sound[i] * gain);
        }
    }

    /// <summary>Adds <paramref name="sound"/> with decaying repeats every <paramref name="delayFrames"/>.</summary>
    public void AddWithEcho(long frame, ReadOnlySpan<float> sound, float gain, int delayFrames, float feedback, int repeats)
    {
        float g = gain;
        for (int r = 0; r <= repeats; r++)
        {
            Add(frame + ((long)r * delayFrames), sound, g);
            g *= feedback;
        }
    }

    public void Mix(LoopTrack other, float gain)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }
}
