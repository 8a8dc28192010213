/*
 * Tests a ring of three audio sources in which each new sound takes over one slot. xUnit creates
 * the class anew for every test, so each starts with a fresh rig and with index 0 on a silent
 * ring. The tests play clips without stepping frames and watch which source is returned, what is
 * still playing and where NowIndex stands.
 */
using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.Sound;

public sealed class AudioSourceBufferTests : IDisposable
{
    private readonly SoundRig rig = new();
    private readonly AudioSourceBuffer ring = new();
    private readonly AudioClip a = Clips.Constant("a", 0.1f, 1.0);
    private readonly AudioClip b = Clips.Constant("b", 0.1f, 1.0);
    private readonly AudioClip c = Clips.Constant("c", 0.1f, 1.0);

    public AudioSourceBufferTests() => ring.init(new SceneObject("ring"), 3);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Starting_over_a_playing_source_stops_it_and_moves_round_the_ring()
    {
        // The current source is silent, so the first play uses slot 0 without advancing.
        AudioSource first = ring.play(a, null, false, 0f);
        Assert.Equal(0, ring.NowIndex);

        AudioSource second = ring.play(b, null, false, 0f);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(1, ring.NowIndex);
        Assert.Same(ring.AudioSrcList![1], second);

        AudioSource third = ring.play(c, null, false, 0f);
        Assert.False(second.IsPlaying);
        Assert.Equal(2, ring.NowIndex);

        // From slot 2 the index wraps to 0, so the fourth play returns the very first source.
        AudioSource fourth = ring.play(a, null, false, 0f);
        Assert.False(third.IsPlaying);
        Assert.Equal(0, ring.NowIndex);
        Assert.Same(first, fourth);
    }

    [Fact]
    public void A_silent_current_source_is_reused_and_stop_always_advances()
    {
        AudioSource played = ring.play(a, null, false, 0f);
        played.Stop();

        Assert.Same(played, ring.play(b, null, false, 0f));
        Assert.Equal(0, ring.NowIndex);

        // Unlike play, stop moves on even when nothing is sounding. Three calls take the index
        // from 0 to 1, 2 and back to 0.
        ring.stop();
        Assert.Equal(1, ring.NowIndex);
        ring.stop();
        ring.stop();
        Assert.Equal(0, ring.NowIndex);
        Assert.False(ring.IsPlaying);
    }

    [Fact]
    public void Clips_are_matched_by_name_and_the_whole_ring_is_searched_for_a_stopped_one()
    {
        ring.play(a, null, false, 0f);
        ring.play(b, null, false, 0f);
        ring.StopAll();
        // This is a different clip object with the same name. getSameAudioSorce still finds it in
        // slot 0, so names decide and not identity, while getAudioSorce gives null for it and
        // answers only for the "b" in slot 1.
        AudioClip otherA = Clips.Constant("a", 0.9f, 0.1);

        Assert.Same(ring.AudioSrcList![0], ring.getSameAudioSorce(otherA));
        Assert.Null(ring.getAudioSorce(otherA));
        Assert.Same(ring.AudioSrcList[1], ring.getAudioSorce(Clips.Constant("b", 0f, 0.1)));
        Assert.True(ring.isSameClip(b));
        Assert.Null(ring.getSameAudioSorce(c));
    }

    [Fact]
    public void Play_sets_up_the_source_and_the_fade_in_form_starts_silent_and_looping()
    {
        AudioMixerGroup music = rig.Mixer.FindGroup("Music")!;
        AudioSource source = ring.getAudioSource();
        // Pitch and volume are set to unusual values first, so the check proves that play resets
        // both to 1 and does not just find them there.
        source.Pitch = 2f;
        source.Volume = 0.3f;

        ring.play(a, music, true, 0f);
        Assert.Same(music, source.Output);
        Assert.Equal((1f, 1f, true), (source.Pitch, source.Volume, source.Loop));

        AudioSource fading = ring.play_Loop_Fadein(b, music, 2f, 0f);
        Assert.True(fading.IsPlaying);
        Assert.Equal((0f, true), (fading.Volume, fading.Loop));
        Assert.Equal(0.2f, ring.FadingTime);
    }

    [Fact]
    public void Pause_and_resume_reach_every_source_without_moving_the_index()
    {
        AudioSource first = ring.play(a, null, true, 0f);
        AudioSource second = ring.play(b, null, true, 0f);
        // Playing b stopped the first source, so it is restarted directly, past the ring. Now two
        // sources sound at once and pause has to reach more than the current one.
        first.Play();

        ring.pause();
        Assert.False(first.IsPlaying || second.IsPlaying);
        ring.resume();
        Assert.True(first.IsPlaying && second.IsPlaying);
        Assert.Equal(1, ring.NowIndex);
    }
}
