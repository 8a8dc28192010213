/*
 * Checks how AudioClip.Load turns sound files into float samples at the mixer's rate, and how it
 * refuses files it cannot use. The WAV cases are built as bytes by TestClips and written to a
 * temporary folder, so they go through the same path-based loading as real files; the Ogg case
 * reads a stored fixture. Each test instance has its own folder, deleted in Dispose.
 */
using System.Runtime.CompilerServices;
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

public sealed class AudioClipDecodingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("clips-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Sixteen_bit_mono_is_read_exactly_and_doubled_to_the_mixer_rate()
    {
        AudioClip clip = Load("jump.wav", TestClips.Wav(1, 1, 22050, 16, TestClips.Pcm16(0, 16384, -32768, 32767)));

        Assert.Equal("jump", clip.Name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(8, clip.FrameCount);
        // Four frames become eight: every second value is the midpoint of its neighbours, such as
        // 0.25 between 0 and 0.5, and the last frame is repeated because nothing follows it. The
        // tolerance is needed because 32767 / 32768 falls just short of 1.
        Assert.Equal([0f, 0.25f, 0.5f, -0.25f, -1f, 0f, 1f, 1f], clip.Samples.ToArray(), new ToleranceComparer(1e-4f));
    }

    [Fact]
    public void Eight_bit_stereo_is_unsigned_around_128()
    {
        AudioClip clip = Load("ui.wav", TestClips.Wav(1, 2, AudioFormat.SampleRate, 8, [0, 128, 255, 64]));

        Assert.Equal(2, clip.Channels);
        Assert.Equal(2, clip.FrameCount);
        // A byte b becomes (b - 128) / 128, so 0 gives -1 and 64 gives -0.5. The file already has
        // the mixer's rate, so nothing is interpolated and the values compare exactly.
        Assert.Equal([-1f, 0f, 127f / 128, -0.5f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(1, 22050, 16, 7)]
    [InlineData(2, 48000, 16, 1001)]
    [InlineData(2, 8000, 8, 333)]
    [InlineData(1, AudioFormat.SampleRate, 8, 5)]
    public void The_length_known_at_load_is_the_length_of_the_converted_samples(int channels, int rate, int bits, int frames)
    {
        // One byte past the last whole frame: a partial frame is dropped.
        byte[] pcm = new byte[(frames * channels * bits / 8) + 1];
        // The frame count is the seed, so each case gets the same bytes on every run.
        new Random(frames).NextBytes(pcm);

        AudioClip clip = Load("tone.wav", TestClips.Wav(1, (ushort)channels, rate, (ushort)bits, pcm));
        // FrameCount is read before Samples is touched, so it is the length announced at load that
        // gets compared with the converted data.
        int announced = clip.FrameCount;

        Assert.Equal(announced * channels, clip.Samples.Length);
        Assert.Equal((double)frames / rate, clip.LengthSeconds, 3);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_the_mixer_rate()
    {
        string fixture = Path.Combine(FixtureFolder(), "tone.ogg");

        AudioClip clip = AudioClip.Load(fixture);

        Assert.Equal("tone", clip.Name);
        Assert.Equal(0.25f, clip.LengthSeconds, 2);
        float peak = clip.Samples.ToArray().Max(Math.Abs);
        // Vorbis is lossy, so the peak is checked against a range and not an exact value.
        Assert.InRange(peak, 0.4f, 0.6f);
    }

    /// <summary>
    /// Each row holds a file name, its bytes and a piece of the expected message. The "headless"
    /// row keeps only 36 bytes, the 12-byte RIFF header and the 24-byte format chunk, which cuts
    /// the file off just before its data chunk.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "text.wav", "hello, not audio"u8.ToArray(), "not a RIFF/WAVE file" },
        { "float.wav", TestClips.Wav(3, 1, 22050, 32, new byte[8]), "encoding 3 is not integer PCM" },
        { "deep.wav", TestClips.Wav(1, 1, 22050, 24, new byte[6]), "24-bit samples" },
        { "surround.wav", TestClips.Wav(1, 6, 22050, 16, new byte[24]), "6 channels" },
        { "empty.wav", TestClips.Wav(1, 1, 22050, 16, []), "holds no samples" },
        { "headless.wav", TestClips.Wav(1, 1, 22050, 16, new byte[4])[..36], "no data chunk" },
        { "garbage.ogg", new byte[64], "not a readable Ogg Vorbis stream" },
        { "music.mp3", new byte[64], "'.mp3' is not a known audio format" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void An_unreadable_file_is_refused_with_its_path_and_the_reason(string name, byte[] bytes, string reason)
    {
        // The extension matters: the .ogg and .mp3 rows hold identical bytes yet must fail for
        // different reasons.
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<InvalidDataException>(() => AudioClip.Load(path));

        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        string path = Path.Combine(folder, "nowhere.wav");

        var error = Assert.Throws<FileNotFoundException>(() => AudioClip.Load(path));

        Assert.Contains(path, error.Message);
    }

    private AudioClip Load(string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return AudioClip.Load(path);
    }

    /// <summary>
    /// The compiler fills in this source file's path when the argument is omitted, so fixtures are
    /// read from the source tree and need not be copied to the output folder.
    /// </summary>
    private static string FixtureFolder([CallerFilePath] string thisFile = "") =>
        Path.Combine(Path.GetDirectoryName(thisFile)!, "Fixtures");

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must then share a hash code; a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
