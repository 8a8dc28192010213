/*
 * Plays generated clips through an audio source and checks both its state flags and the samples
 * that come out. Each test sets up a source, runs a number of frames on the rig and then looks at
 * ranges of the recording. Positions and lengths are in sample frames, 735 to a rig frame, while
 * the recorded samples hold two channels interleaved. Clip lengths are chosen so that starts and
 * ends fall on known sample frames.
 */
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class AudioSourcePlaybackTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_played_clip_is_heard_until_its_end_and_then_the_source_is_free()
    {
        AudioSource source = rig.NewSource(TestClips.Sine(440, 0.1));
        source.Play();
        Assert.True(source.IsPlaying);

        rig.Run(12);

        // The clip fills 4410 of the 8820 sample frames run. A sine of amplitude 0.5 has an RMS of
        // about 0.354, hence the 0.3 limit.
        Assert.True(rig.Output.Rms(0, 4410) > 0.3f);
        Assert.Equal(0f, rig.Output.Peak(4410));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_loop_is_switched_off()
    {
        AudioSource source = rig.NewSource(TestClips.Constant(0.5f, 0.05));
        source.Loop = true;
        source.Play();

        // The clip lasts 2205 sample frames, or three rig frames, so 30 frames play it ten times
        // over.
        rig.Run(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, rig.Output.Peak(rig.Output.FrameCount - 100), 4);

        source.Loop = false;
        // Switching the loop off lets the current pass finish. That takes three frames at most, so
        // the last of these six must be silent.
        rig.Run(6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, rig.Output.Peak(rig.Output.FrameCount - AudioRig.FramesPerTick));
    }

    [Fact]
    public void A_delayed_play_counts_as_playing_and_sounds_after_the_delay()
    {
        AudioSource source = rig.NewSource(TestClips.Constant(0.5f, 0.05));
        source.PlayDelayed(0.1f);

        rig.Run(3);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, rig.Output.Peak());

        // Thirteen frames have now run, 9555 sample frames. The delay covers 0 to 4409 and the
        // clip 4410 to 6614, so silence is expected on both sides of it.
        rig.Run(10);
        Assert.Equal(0f, rig.Output.Peak(0, 4410));
        Assert.Equal(0.5f, rig.Output.Peak(4410, 2205), 4);
        Assert.Equal(0f, rig.Output.Peak(4410 + 2205));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_resume_continues_from_it()
    {
        const int length = AudioFormat.SampleRate;
        AudioSource source = rig.NewSource(TestClips.Ramp(length));
        source.Play();
        rig.Run(4);
        float lastBeforePause = rig.Output.Samples[^1];

        source.Pause();
        long paused = rig.Run(5);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0f, rig.Output.Peak(paused));

        source.Resume();
        // Four frames played ramp samples 0 to 2939, so the next one must be 2940. Run returns a
        // sample frame index, which is doubled to reach the left sample of that frame.
        long resumed = rig.Run(1);
        Assert.True(source.IsPlaying);
        float firstAfterResume = rig.Output.Samples[(int)(resumed * 2)];
        // One ramp step is 1/44100, about 0.0000227, so five decimals are enough to notice a
        // single skipped or repeated sample.
        Assert.Equal(lastBeforePause + (1f / length), firstAfterResume, 5);
    }

    [Fact]
    public void Play_on_a_paused_source_starts_over()
    {
        AudioSource source = rig.NewSource(TestClips.Ramp(AudioFormat.SampleRate));
        source.Play();
        rig.Run(4);
        source.Pause();
        rig.Run(1);

        source.Play();
        long restarted = rig.Run(1);

        Assert.False(source.IsPaused);
        // The ramp holds 0 only at its first sample. Continuing from the pause would give
        // 2940/44100, about 0.067.
        Assert.Equal(0f, rig.Output.Samples[(int)(restarted * 2)]);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_each_other_and_stop_silences_them_all()
    {
        AudioSource source = rig.NewSource(TestClips.Constant(0.2f, 1.0));
        AudioClip shot = TestClips.Constant(0.3f, 0.5, "shot");
        source.Loop = true;
        source.Play();
        source.PlayOneShot(shot);
        source.PlayOneShot(shot, 0.5f);

        long start = rig.Run(2);
        // The second shot is scaled by its own 0.5 to 0.15, so the three constant levels add up to
        // 0.65.
        Assert.Equal(0.2f + 0.3f + 0.15f, rig.Output.Peak(start, 100), 4);
        Assert.Equal("constant", source.Clip!.Name);

        source.Stop();
        Assert.False(source.IsPlaying);
        long stopped = rig.Run(2);
        Assert.Equal(0f, rig.Output.Peak(stopped));
    }

    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_until_it_has_played_out()
    {
        AudioSource source = rig.NewSource();
        source.PlayOneShot(TestClips.Constant(0.5f, 0.05));
        Assert.True(source.IsPlaying);

        // The shot lasts three frames: after two it still sounds, after four it is over.
        rig.Run(2);
        Assert.True(source.IsPlaying);
        rig.Run(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_source_plays_when_enabled_if_asked_to_and_stops_when_its_object_goes_inactive()
    {
        var obj = new Core.SceneObject("ambience");
        // The object is made inactive first so that clip and loop are set before the source is
        // enabled. Nothing here calls Play; activation alone starts the sound.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = TestClips.Constant(0.5f, 1.0);
        source.Loop = true;

        obj.SetActive(true);
        Assert.True(source.IsPlaying);
        rig.Run(1);
        Assert.True(rig.Output.Peak() > 0f);

        obj.SetActive(false);
        Assert.False(source.IsPlaying);
        long after = rig.Run(1);
        Assert.Equal(0f, rig.Output.Peak(after));
    }

    [Fact]
    public void Pitch_changes_how_fast_the_clip_is_played()
    {
        AudioSource source = rig.NewSource(TestClips.Constant(0.5f, 0.1));
        source.Pitch = 2f;
        source.Play();

        rig.Run(6);

        // At double speed the 4410 samples last 2205 sample frames. The two ranges leave a few
        // frames around that end unchecked.
        Assert.Equal(0.5f, rig.Output.Peak(0, 2200), 4);
        Assert.Equal(0f, rig.Output.Peak(2206));
    }
}
