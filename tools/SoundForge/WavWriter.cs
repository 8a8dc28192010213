/*
 * Builds a complete WAV file in memory: a 44-byte header, then the samples in order as
 * little-endian 16-bit integers.
 */
using System.Buffers.Binary;
using QuokkaHops.SoundForge.Synthesis;

namespace QuokkaHops.SoundForge;

/// <summary>Writes mono 16-bit PCM RIFF/WAVE files.</summary>
internal static class WavWriter
{
    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes its own tag and size field, 8 bytes: 100 samples give 236, not
        // 244.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], Rate.SampleRate);
        // Bytes per second, 44100, must equal the sample rate times the 2-byte frame size written
        // next.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], Rate.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping before scaling keeps loud samples from overflowing the cast: 1.5 becomes
            // 32767, -1 becomes -32767.
            short s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + (i * 2))..], s);
        }

        return bytes;
    }
}
