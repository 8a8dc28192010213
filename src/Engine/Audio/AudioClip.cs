namespace QuokkaHops.Engine.Audio;

/// <summary>
/// A sound held fully in memory as interleaved float samples at <see cref="AudioFormat.SampleRate"/>.
/// Decoding and resampling happen once, at load, so playing a clip costs nothing but mixing. A WAVE file is
/// checked and measured at load and its samples are converted on the thread pool meanwhile; the first reader
/// of the samples (the mixer, when it plays the clip) waits for them if they are not ready yet.
/// Clips are immutable and may be shared by any number of sources.
/// </summary>
public sealed class AudioClip
{
    private readonly Task<float[]>? _converting;
    private float[]? _data;

    private AudioClip(string name, float[] samples, int channels)
    {
        Name = name;
        _data = samples;
        Channels = channels;
        FrameCount = samples.Length / channels;
    }

    private AudioClip(string name, Task<float[]> converting, int channels, int frameCount)
    {
        Name = name;
        _converting = converting;
        Channels = channels;
        FrameCount = frameCount;
    }

    /// <summary>The asset name: the file name without its extension.</summary>
    public string Name { get; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample frames at the mixer rate.</summary>
    public int FrameCount { get; }

    public float LengthSeconds => (float)FrameCount / AudioFormat.SampleRate;

    /// <summary>The interleaved samples, -1..1.</summary>
    public ReadOnlySpan<float> Samples => Data;

    internal float[] Data => Volatile.Read(ref _data) ?? AwaitConversion();

    /// <summary>Builds a clip from interleaved samples recorded at <paramref name="sampleRate"/>.</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "only mono and stereo clips are played");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.Length < channels)
        {
            throw new ArgumentException("a clip needs at least one sample frame", nameof(samples));
        }

        return new AudioClip(name, Resampler.Resample(samples.ToArray(), channels, sampleRate, AudioFormat.SampleRate), channels);
    }

    /// <summary>
    /// Loads a ".wav" or ".ogg" file. A missing file throws <see cref="FileNotFoundException"/> and an unreadable
    /// one <see cref="InvalidDataException"/>; both messages name the file.
    /// </summary>
    public static AudioClip Load(string filePath)
    {
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException($"audio clip '{filePath}' does not exist", filePath);
        }

        using FileStream stream = File.OpenRead(filePath);
        return Decode(Path.GetFileNameWithoutExtension(filePath), stream, Path.GetExtension(filePath), filePath);
    }

    /// <summary>
    /// Decodes clip data from a stream (for example an entry of a bundle). <paramref name="extension"/> picks the
    /// decoder (".wav" or ".ogg"); <paramref name="source"/> names the data in error messages.
    /// </summary>
    public static AudioClip Decode(string name, Stream stream, string extension, string source)
    {
        switch (extension.ToLowerInvariant())
        {
            case ".wav":
                return DecodeWav(name, ReadAll(stream), source);
            case ".ogg":
                DecodedAudio decoded = OggDecoder.Decode(stream, source);
                if (decoded.Samples.Length == 0)
                {
                    throw NoSamples(source);
                }

                return new AudioClip(name, Resampler.Resample(decoded.Samples, decoded.Channels, decoded.SampleRate, AudioFormat.SampleRate), decoded.Channels);
            default:
                throw new InvalidDataException($"audio clip '{source}': '{extension}' is not a known audio format (use .wav or .ogg)");
        }
    }

    private static AudioClip DecodeWav(string name, byte[] data, string source)
    {
        WavLayout layout = WavDecoder.Read(data, source);
        if (layout.SampleCount == 0)
        {
            throw NoSamples(source);
        }

        int frames = checked((int)Resampler.OutputFrames(layout.SampleCount / layout.Channels, layout.SampleRate, AudioFormat.SampleRate));
        Task<float[]> converting = Task.Run(() =>
            Resampler.Resample(WavDecoder.ToFloats(data, layout), layout.Channels, layout.SampleRate, AudioFormat.SampleRate));
        return new AudioClip(name, converting, layout.Channels, frames);
    }

    private static InvalidDataException NoSamples(string source) => new($"audio clip '{source}': holds no samples");

    private float[] AwaitConversion()
    {
        float[] samples = _converting!.GetAwaiter().GetResult();
        Volatile.Write(ref _data, samples);
        return samples;
    }

    /// <summary>The rest of the stream in one array: sized once when the stream knows its length (files, bundle entries).</summary>
    private static byte[] ReadAll(Stream stream)
    {
        if (stream.CanSeek)
        {
            var data = new byte[checked((int)(stream.Length - stream.Position))];
            stream.ReadExactly(data);
            return data;
        }

        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    public override string ToString() => $"AudioClip({Name}, {LengthSeconds:0.###} s)";
}
