namespace QuokkaHops.Engine.Audio;

/// <summary>The inner loop of the mixer: adds one clip, pitched and with a gain ramp, into a stereo block.</summary>
internal static class ClipMixing
{
    /// <summary>
    /// Adds frames of <paramref name="clip"/> from <paramref name="position"/> into <paramref name="block"/>,
    /// stepping <paramref name="pitch"/> clip frames per output frame and ramping the gain from
    /// <paramref name="gainFrom"/> to <paramref name="gainTo"/> across the block so level changes do not click.
    /// Returns false when a clip that does not loop has played to its end.
    /// </summary>
    public static bool Mix(Span<float> block, AudioClip clip, ref double position, float pitch, bool loop, float gainFrom, float gainTo)
    {
        float[] samples = clip.Data;
        int length = clip.FrameCount;
        int frames = block.Length / AudioFormat.Channels;
        double step = Math.Max(0f, pitch);
        float gain = gainFrom;
        float gainStep = frames > 0 ? (gainTo - gainFrom) / frames : 0f;
        double pos = position;
        bool stereo = clip.Channels == 2;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return false;
                }

                pos %= length;
            }

            int i = (int)pos;
            int j = i + 1 < length ? i + 1 : loop ? 0 : i;
            float t = (float)(pos - i);
            int o = f * AudioFormat.Channels;
            if (stereo)
            {
                float l0 = samples[2 * i], l1 = samples[2 * j];
                float r0 = samples[(2 * i) + 1], r1 = samples[(2 * j) + 1];
                block[o] += (l0 + ((l1 - l0) * t)) * gain;
                block[o + 1] += (r0 + ((r1 - r0) * t)) * gain;
            }
            else
            {
                float s0 = samples[i], s1 = samples[j];
                float v = (s0 + ((s1 - s0) * t)) * gain;
                block[o] += v;
                block[o + 1] += v;
            }

            pos += step;
            gain += gainStep;
        }

        position = pos;
        return loop || pos < length;
    }

    /// <summary>
    /// Moves <paramref name="position"/> on by <paramref name="frames"/> output frames exactly as <see cref="Mix"/>
    /// would, without reading or writing a sample; same return value.
    /// </summary>
    public static bool Advance(int frames, AudioClip clip, ref double position, float pitch, bool loop)
    {
        int length = clip.FrameCount;
        double step = Math.Max(0f, pitch);
        double pos = position;

        // At normal pitch from a whole frame every sum is a whole number, exact in a double: jump straight there.
        if (step == 1.0 && pos == Math.Floor(pos) && pos < length && length > 0)
        {
            double end = pos + frames;
            if (end <= length)
            {
                position = end;
                return loop || end < length;
            }

            if (!loop)
            {
                position = length;
                return false;
            }

            position = ((end - 1) % length) + 1;
            return true;
        }

        for (int f = 0; f < frames; f++)
        {
            if (pos >= length)
            {
                if (!loop)
                {
                    position = pos;
                    return false;
                }

                pos %= length;
            }

            pos += step;
        }

        position = pos;
        return loop || pos < length;
    }
}
