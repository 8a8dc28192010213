using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files holding integer PCM (8-bit unsigned or 16-bit signed, any channel count up to two)
/// into interleaved floats in -1..1. Other encodings are refused with a message naming the file.
/// </summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>
    /// Checks the file and finds its samples without converting them: every fault a file can have is found here,
    /// so the conversion (<see cref="ToFloats"/>) cannot fail.
    /// </summary>
    public static WavLayout Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Bad(source, "not a RIFF/WAVE file");
        }

        int offset = 12;
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        while (offset + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.Slice(offset, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size < 0 || body + size > data.Length)
            {
                // A truncated final data chunk still carries usable samples; anything else is corrupt.
                if (size < 0 || !id.SequenceEqual("data"u8) || !haveFormat)
                {
                    throw Bad(source, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
                }

                size = data.Length - body;
            }

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw Bad(source, "format chunk is too short");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }

                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Bad(source, "data chunk comes before the format chunk");
                }

                return Layout(body, size, format, channels, rate, bits, source);
            }

            offset = body + size + (size & 1);
        }

        throw Bad(source, haveFormat ? "no data chunk" : "no format chunk");
    }

    /// <summary>The samples of a file <see cref="Read"/> accepted, as interleaved floats in -1..1.</summary>
    public static float[] ToFloats(ReadOnlySpan<byte> data, WavLayout layout)
    {
        ReadOnlySpan<byte> pcm = data.Slice(layout.DataOffset, layout.SampleCount * layout.BytesPerSample);
        var samples = new float[layout.SampleCount];
        if (layout.BytesPerSample == 1)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = (pcm[i] - 128) / 128f;
            }
        }
        else if (BitConverter.IsLittleEndian)
        {
            // The file's byte order is the machine's: the samples are read in place, without a slice each.
            ReadOnlySpan<short> values = MemoryMarshal.Cast<byte, short>(pcm);
            for (int i = 0; i < values.Length; i++)
            {
                samples[i] = values[i] / 32768f;
            }
        }
        else
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
            }
        }

        return samples;
    }

    private static WavLayout Layout(int offset, int length, ushort format, ushort channels, int rate, ushort bits, string source)
    {
        if (format != FormatPcm)
        {
            throw Bad(source, $"encoding {format} is not integer PCM");
        }

        if (channels is < 1 or > 2)
        {
            throw Bad(source, $"{channels} channels (only mono and stereo are played)");
        }

        if (rate <= 0)
        {
            throw Bad(source, $"sample rate {rate}");
        }

        if (bits is not (8 or 16))
        {
            throw Bad(source, $"{bits}-bit samples (only 8- and 16-bit PCM are read)");
        }

        int bytesPerSample = bits / 8;

        // Whole sample frames only: a trailing partial frame is dropped.
        int sampleCount = length / (bytesPerSample * channels) * channels;
        return new WavLayout(offset, sampleCount, bytesPerSample, channels, rate);
    }

    private static InvalidDataException Bad(string source, string what) =>
        new($"audio clip '{source}': {what}");
}

/// <summary>Where a WAVE file's samples are and how they are stored.</summary>
internal readonly record struct WavLayout(int DataOffset, int SampleCount, int BytesPerSample, int Channels, int SampleRate);
