namespace QuokkaHops.SoundForge.Synthesis;

/// <summary>Finishing steps applied to whole clips.</summary>
internal static class Shaping
{
    /// <summary>Soft-limits with tanh, then scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static float[] Master(float[] samples, float drive = 1.2f, float peak = 0.89f)
    {
        var result = new float[samples.Length];
        float max = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            result[i] = MathF.Tanh(samples[i] * drive);
            max = Math.Max(max, Math.Abs(result[i]));
        }

        if (max > 0f)
        {
            float scale = peak / max;
            for (int i = 0; i < result.Length; i++)
            {
                result[i] *= scale;
            }
        }

        return result;
    }

    /// <summary>
    /// Makes a loop of <paramref name="length"/> frames from a longer take: the take's last frames fade into its
    /// first ones, so the jump from the end back to the start is continuous.
    /// </summary>
    public static float[] Seamless(float[] take, int length)
    {
        int fade = take.Length - length;
        if (fade <= 0)
        {
            throw new ArgumentException("the take must be longer than the loop", nameof(take));
        }

        var loop = take[..length];
        for (int i = 0; i < fade; i++)
        {
            double x = (double)i / fade;
            loop[i] = (float)((take[length + i] * Math.Cos(x * Math.PI / 2)) + (take[i] * Math.Sin(x * Math.PI / 2)));
        }

        return loop;
    }

    /// <summary>Short linear fades at both ends so a one-shot starts and stops without a click.</summary>
    public static float[] Edges(float[] samples, double fadeInSeconds = 0.002, double fadeOutSeconds = 0.01)
    {
        int fin = Math.Min(samples.Length, Rate.Frames(fadeInSeconds));
        int fout = Math.Min(samples.Length, Rate.Frames(fadeOutSeconds));
        for (int i = 0; i < fin; i++)
        {
            samples[i] *= (float)i / fin;
        }

        for (int i = 0; i < fout; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fout;
        }

        return samples;
    }
}
