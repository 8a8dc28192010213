namespace QuokkaHops.Engine.Audio;

/// <summary>Converts interleaved float samples between rates by linear interpolation, once at load time.</summary>
internal static class Resampler
{
    public static float[] Resample(float[] samples, int channels, int fromRate, int toRate)
    {
        if (fromRate == toRate)
        {
            return samples;
        }

        int inFrames = samples.Length / channels;
        if (inFrames == 0)
        {
            return [];
        }

        long outFrames = Math.Max(1, (long)Math.Round((double)inFrames * toRate / fromRate));
        var output = new float[outFrames * channels];
        double step = (double)fromRate / toRate;
        for (long frame = 0; frame < outFrames; frame++)
        {
            double position = frame * step;
            int index = (int)position;
            float fraction = (float)(position - index);
            int next = Math.Min(index + 1, inFrames - 1);
            index = Math.Min(index, inFrames - 1);
            for (int c = 0; c < channels; c++)
            {
                float a = samples[(index * channels) + c];
                float b = samples[(next * channels) + c];
                output[(frame * channels) + c] = a + ((b - a) * fraction);
            }
        }

        return output;
    }
}
