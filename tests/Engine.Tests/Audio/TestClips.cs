using System.Buffers.Binary;
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

/// <summary>Clips with easy-to-check contents, and WAV bytes written by hand.</summary>
internal static class TestClips
{
    /// <summary>A constant level: what comes out is the level times the gain, so levels are exact.</summary>
    public static AudioClip Constant(float level, double seconds, string name = "constant") =>
        AudioClip.FromSamples(name, Enumerable.Repeat(level, (int)(seconds * AudioFormat.SampleRate)).ToArray(), 1, AudioFormat.SampleRate);

    /// <summary>Sample i holds i / frames, so a sample's value tells where in the clip playback was.</summary>
    public static AudioClip Ramp(int frames) =>
        AudioClip.FromSamples("ramp", Enumerable.Range(0, frames).Select(i => (float)i / frames).ToArray(), 1, AudioFormat.SampleRate);

    public static AudioClip Sine(double hz, double seconds) =>
        AudioClip.FromSamples(
            "sine",
            Enumerable.Range(0, (int)(seconds * AudioFormat.SampleRate)).Select(i => (float)Math.Sin(2 * Math.PI * hz * i / AudioFormat.SampleRate) * 0.5f).ToArray(),
            1,
            AudioFormat.SampleRate);

    /// <summary>A RIFF/WAVE file with a plain 16-byte format chunk.</summary>
    public static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, ReadOnlySpan<byte> pcm)
    {
        var bytes = new byte[44 + pcm.Length];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + pcm.Length);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], format);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], bits);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], pcm.Length);
        pcm.CopyTo(b[44..]);
        return bytes;
    }

    public static byte[] Pcm16(params short[] samples)
    {
        var pcm = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2), samples[i]);
        }

        return pcm;
    }
}
