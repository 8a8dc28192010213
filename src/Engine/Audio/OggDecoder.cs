/*
 * Pulls a whole Vorbis stream into memory through NVorbis, chunk by chunk, and reports decoding
 * failures as an InvalidDataException that names the source.
 */
using NVorbis;

namespace QuokkaHops.Engine.Audio;

/// <summary>Decodes an Ogg Vorbis stream completely into interleaved floats.</summary>
internal static class OggDecoder
{
    public static DecodedAudio Decode(Stream stream, string source)
    {
        try
        {
            // The caller keeps ownership of the stream, which stays open after the reader is
            // disposed.
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            if (reader.Channels is < 1 or > 2)
            {
                throw new InvalidDataException($"audio clip '{source}': {reader.Channels} channels (only mono and stereo are played)");
            }

            // The total only presizes the list; the read loop decides the real length. A product
            // too big for int throws here and is rewrapped below.
            var samples = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * reader.Channels)));
            var chunk = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                samples.AddRange(chunk.AsSpan(0, read));
            }

            return new DecodedAudio([.. samples], reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException($"audio clip '{source}': not a readable Ogg Vorbis stream ({e.Message})", e);
        }
    }
}
