/*
 * Changes the sample rate of a whole clip by blending the two input frames around each output
 * position. Resample settles the trivial cases, sizes the output and picks a mono or an
 * interleaved loop. Both loops do the same arithmetic, so a change to one belongs in the other.
 */
namespace QuokkaHops.Engine.Audio;

/// <summary>Converts interleaved float samples between rates by linear interpolation, once at load time.</summary>
internal static class Resampler
{
    public static float[] Resample(float[] samples, int channels, int fromRate, int toRate)
    {
        if (fromRate == toRate)
        {
            // Equal rates hand back the caller's own array, not a copy.
            return samples;
        }

        int inFrames = samples.Length / channels;
        // With no frames the last index passed below would be -1.
        if (inFrames == 0)
        {
            return [];
        }

        var output = new float[OutputFrames(inFrames, fromRate, toRate) * channels];
        // Input frames per output frame: 22050 to 44100 gives 0.5, and 3 input frames become 6.
        double step = (double)fromRate / toRate;
        if (channels == 1)
        {
            ResampleMono(samples, output, step, inFrames - 1);
        }
        else
        {
            ResampleInterleaved(samples, output, channels, step, inFrames - 1);
        }

        return output;
    }

    /// <summary>How many frames <see cref="Resample"/> makes of <paramref name="inFrames"/> frames.</summary>
    public static long OutputFrames(int inFrames, int fromRate, int toRate) =>
        fromRate == toRate || inFrames == 0 ? inFrames : Math.Max(1, (long)Math.Round((double)inFrames * toRate / fromRate));

    // A start-up cost of every clip (a minute of music is millions of samples): the mono loop has no inner loop.
    private static void ResampleMono(ReadOnlySpan<float> input, Span<float> output, double step, int last)
    {
        for (int frame = 0; frame < output.Length; frame++)
        {
            double position = frame * step;
            int index = (int)position;
            float fraction = (float)(position - index);
            // The final frame has no successor, so it is held: with step 0.5 and last 2, output
            // frame 5 sits at 2.5 and blends frame 2 with itself.
            int next = Math.Min(index + 1, last);
            index = Math.Min(index, last);
            float a = input[index];
            float b = input[next];
            output[frame] = a + ((b - a) * fraction);
        }
    }

    private static void ResampleInterleaved(ReadOnlySpan<float> input, Span<float> output, int channels, double step, int last)
    {
        int outFrames = output.Length / channels;
        for (int frame = 0; frame < outFrames; frame++)
        {
            double position = frame * step;
            int index = (int)position;
            float fraction = (float)(position - index);
            // Must come before index is reassigned: here it still counts frames, afterwards it is
            // a sample offset.
            int next = Math.Min(index + 1, last) * channels;
            index = Math.Min(index, last) * channels;
            int at = frame * channels;
            for (int c = 0; c < channels; c++)
            {
                float a = input[index + c];
                float b = input[next + c];
                output[at + c] = a + ((b - a) * fraction);
            }
        }
    }
}
