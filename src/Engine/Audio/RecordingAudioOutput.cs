namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Keeps every frame the mixer produced, paced by the frame loop like <see cref="NullAudioOutput"/>, so a test
/// can check what would have been heard. Samples are interleaved stereo at <see cref="AudioFormat.SampleRate"/>.
/// </summary>
public sealed class RecordingAudioOutput : PacedAudioOutput
{
    private float[] samples = new float[AudioFormat.SampleRate * AudioFormat.Channels];
    private int count;

    public override string Description => "recording output";

    /// <summary>Frames recorded so far.</summary>
    public long FrameCount => count / AudioFormat.Channels;

    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);

    /// <summary>Largest absolute sample over the given frames (all frames when <paramref name="frameCount"/> is omitted).</summary>
    public float Peak(long startFrame = 0, long frameCount = long.MaxValue)
    {
        float peak = 0f;
        foreach (float s in Range(startFrame, frameCount))
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Root mean square of the samples over the given frames.</summary>
    public float Rms(long startFrame = 0, long frameCount = long.MaxValue)
    {
        ReadOnlySpan<float> range = Range(startFrame, frameCount);
        if (range.IsEmpty)
        {
            return 0f;
        }

        double sum = 0;
        foreach (float s in range)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / range.Length);
    }

    /// <summary>Forgets what was recorded; the next frame recorded is frame 0.</summary>
    public void Clear() => count = 0;

    protected override void Consume(ReadOnlySpan<float> interleaved)
    {
        if (count + interleaved.Length > samples.Length)
        {
            Array.Resize(ref samples, Math.Max(samples.Length * 2, count + interleaved.Length));
        }

        interleaved.CopyTo(samples.AsSpan(count));
        count += interleaved.Length;
    }

    private ReadOnlySpan<float> Range(long startFrame, long frameCount)
    {
        long start = Math.Clamp(startFrame, 0, FrameCount);
        long end = frameCount >= FrameCount - start ? FrameCount : start + Math.Max(0, frameCount);
        return Samples[(int)(start * AudioFormat.Channels)..(int)(end * AudioFormat.Channels)];
    }
}
