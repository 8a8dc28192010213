/*
 * Measures the level that reaches the output when sources play through mixer groups, change volume
 * or are muted. The constructor builds a Music group under Master and exposes both volumes as
 * parameters. Tests then play constant clips through the AudioRig, advance it by ticks and read
 * the recorded samples; a constant signal makes the sample value itself the level.
 */
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

/// <summary>
/// Test classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection("Runtime")]
public sealed class AudioMixerLevelTests : IDisposable
{
    private readonly AudioRig rig = new();
    private readonly AudioMixer mixer = new("test");
    private readonly AudioMixerGroup master;
    private readonly AudioMixerGroup music;

    public AudioMixerLevelTests()
    {
        master = mixer.AddGroup("Master");
        // -6.0206 dB is a factor of one half, as 10^(-6.0206 / 20) is 0.5.
        music = mixer.AddGroup("Music", master, volumeDb: -6.0206f);
        mixer.ExposeVolume("MasterVolume", master);
        mixer.ExposeVolume("MusicVolume", music);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The expected peak is 0.5 times the factors of both groups: -6.0206 dB on each gives 0.5 *
    /// 0.5 * 0.5 = 0.125. At 12.0412 dB the product would be 2, so the output is limited to 1. At
    /// -80 dB the factor is 0.0001, which is 0 at three decimals.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.5f)]
    [InlineData(0f, -6.0206f, 0.25f)]
    [InlineData(-6.0206f, -6.0206f, 0.125f)]
    [InlineData(6.0206f, -6.0206f, 0.5f)]
    [InlineData(12.0412f, 0f, 1f)]
    [InlineData(-80f, 0f, 0f)]
    [InlineData(0f, -120f, 0f)]
    public void A_source_is_scaled_by_its_group_and_every_parent(float masterDb, float musicDb, float expected)
    {
        AudioSource source = LoopingHalfLevelSource();
        source.Output = music;
        Assert.True(mixer.SetFloat("MasterVolume", masterDb));
        Assert.True(mixer.SetFloat("MusicVolume", musicDb));

        // Run returns the frame at which its stretch began; adding one tick leaves the first block
        // out of the peak.
        long start = rig.Run(3) + AudioRig.FramesPerTick;

        Assert.Equal(expected, rig.Output.Peak(start), 3);
    }

    [Fact]
    public void Parameters_read_back_and_unknown_ones_are_refused()
    {
        Assert.True(mixer.TryGetFloat("MusicVolume", out float start));
        Assert.Equal(-6.0206f, start, 4);
        mixer.SetFloat("MusicVolume", -7f);
        Assert.True(mixer.TryGetFloat("MusicVolume", out float db));
        Assert.Equal(-7f, db);
        Assert.Equal(-7f, music.VolumeDb);

        Assert.False(mixer.SetFloat("NoSuch", 0f));
        Assert.False(mixer.TryGetFloat("NoSuch", out _));
    }

    [Fact]
    public void A_level_change_while_playing_ramps_over_one_block_instead_of_jumping()
    {
        AudioSource source = LoopingHalfLevelSource();
        rig.Run(1);

        source.Volume = 0f;
        long ramp = rig.Run(1);
        long after = rig.Run(1);

        ReadOnlySpan<float> samples = rig.Output.Samples;
        // Samples are interleaved stereo, so frame n starts at index 2n. The block starts at the
        // old level of 0.5, passes about 0.25 halfway, and the next block is fully silent.
        Assert.Equal(0.5f, samples[(int)ramp * 2], 3);
        Assert.InRange(samples[(int)(ramp + (AudioRig.FramesPerTick / 2)) * 2], 0.2f, 0.3f);
        Assert.Equal(0f, rig.Output.Peak(after));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Muting_silences_the_output_while_sources_go_on_and_end_on_time()
    {
        rig.Audio.Muted = true;
        AudioSource source = rig.NewSource(TestClips.Constant(0.5f, 0.1));
        source.Play();

        rig.Run(3);
        // The clip lasts 0.1 seconds and must be playing after three ticks and finished after
        // seven, just as it would be unmuted.
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, rig.Output.Peak());

        rig.Run(4);
        Assert.False(source.IsPlaying);
    }

    private AudioSource LoopingHalfLevelSource()
    {
        AudioSource source = rig.NewSource(TestClips.Constant(0.5f, 0.5));
        // Looping keeps the half-second clip going, so a test never measures the silence after its
        // end.
        source.Loop = true;
        source.Play();
        return source;
    }
}
