/*
 * Plays music, one-shot effects and looping effects through the Sounds manager and checks which
 * AudioSource each call returns and what the recording output hears. xUnit creates a new instance
 * per test, so each test starts with a fresh rig and disposes it afterwards. Tests run an init
 * method first to register sounds, then play, then run frames to record output. Ramp clips reveal
 * the playback position, constant clips reveal which clip is heard.
 */
using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Game.Tests.Sound;

public sealed class SoundsPlaybackTests : IDisposable
{
    private readonly SoundRig rig = new();

    public void Dispose() => rig.Dispose();

    private Sounds Sounds => rig.Sounds;

    [Fact]
    public void Creation_makes_every_source_once()
    {
        // Ten of the 22 sources form the pool for one-shot effects; the pool test below relies on
        // the same total.
        Assert.Equal(12 + 10, rig.SourceCount);
        Assert.Same(Sounds, Sounds.inst);
    }

    [Fact]
    public void Before_the_effect_table_is_built_only_the_game_start_click_can_sound()
    {
        Sounds.init_FirstData();

        AudioSource? click = Sounds.playFx(SoundEnum.SFX.SE_Button_Touch, false);
        Assert.NotNull(click);
        Assert.Null(Sounds.playFx(SoundEnum.SFX.Damage, false));
        Assert.Contains("사운드: 없는듯? Damage", SoundRig.Lines);
        Assert.False(Sounds.SEReady);

        long start = rig.Run(1);
        // 0.2 is the level of the click clip, so the peak shows that the right clip sounds and not
        // just that a source was returned.
        Assert.Equal(0.2f, rig.Output.Peak(start), 3);
    }

    [Fact]
    public void Rebuilding_the_effects_drops_the_early_click_unless_table_and_clips_provide_it()
    {
        Sounds.init_FirstData();
        // The table still lists the click, but without its clip the entry cannot resolve. The
        // rebuild must therefore discard what init_FirstData registered.
        Sounds.allFxClips.Remove(rig.Click);

        Sounds.init_SEData();

        Assert.Null(Sounds.playFx(SoundEnum.SFX.SE_Button_Touch, false));
        Assert.NotNull(Sounds.playFx(SoundEnum.SFX.Damage, false));
        Assert.True(Sounds.SEReady);
    }

    [Fact]
    public void A_looping_effect_that_already_runs_is_returned_without_restarting()
    {
        Sounds.init_SEData();
        AudioSource loop = Sounds.playFx(SoundEnum.SFX.JetPack, true)!;
        rig.Run(3);
        // Three frames play 2205 samples of the ramp. A continued clip goes on to higher values in
        // the next frame, while a restarted one would fall back to 0.
        float before = rig.Output.Samples[^1];

        AudioSource again = Sounds.playFx(SoundEnum.SFX.JetPack, true)!;
        long next = rig.Run(1);

        Assert.Same(loop, again);
        Assert.True(rig.SampleAt(next) > before);
        Assert.True(loop.Loop);
    }

    [Fact]
    public void With_the_first_ten_pool_sources_busy_every_further_one_shot_adds_a_source()
    {
        Sounds.init_SEData();
        for (int i = 0; i < 10; i++)
        {
            Sounds.playFx(SoundEnum.SFX.Damage, false);
        }

        // Ten one-shots fit into the pool, so the count is still 22; the next three add one source
        // each and bring it to 25.
        Assert.Equal(22, rig.SourceCount);
        AudioSource eleventh = Sounds.playFx(SoundEnum.SFX.Damage, false)!;
        AudioSource twelfth = Sounds.playFx(SoundEnum.SFX.Damage, false)!;
        Sounds.playFx(SoundEnum.SFX.Damage, false);
        Assert.Equal(25, rig.SourceCount);
        Assert.NotSame(eleventh, twelfth);

        // 70 frames last about 1.17 s, longer than the 1 s clip, so the sources are free again and
        // the next shot reuses one.
        rig.Run(70);
        Assert.NotNull(Sounds.playFx(SoundEnum.SFX.Damage, false));
        Assert.Equal(25, rig.SourceCount);
    }

    [Fact]
    public void Music_started_again_after_stopMusic_restarts_its_old_source_from_the_start()
    {
        Sounds.init_BgmData();
        AudioSource first = Sounds.playMusic(SoundEnum.BGM.BGM_MainGame, true, true, 0f)!;
        Assert.Same(rig.Mixer.FindGroup("Music"), first.Output);
        rig.Run(10);

        Sounds.stopMusic();
        Assert.False(first.IsPlaying);
        rig.Run(1);

        AudioSource again = Sounds.playMusic(SoundEnum.BGM.BGM_MainGame, true, true, 0f)!;
        long restart = rig.Run(1);

        Assert.Same(first, again);
        Assert.True(again.IsPlaying);
        // Reusing the old source is logged at error level, and the test expects that message.
        Assert.Contains(Log.Ring.Snapshot(), e => e.Level == LogLevel.Error && e.Message == "Same Audio");
        // The ramp starts at 0. Resuming after the ten frames already played would give about
        // 0.007 before the mixer's gain, which six decimals tell apart from 0.
        Assert.Equal(0f, rig.SampleAt(restart), 6);
    }

    [Fact]
    public void Unknown_music_is_logged_and_nothing_plays()
    {
        Sounds.init_BgmData();

        Assert.Null(Sounds.playMusic(SoundEnum.BGM.battle, true, true, 0f));
        Assert.Contains("사운드: 없는 BGM: battle", SoundRig.Lines);
    }

    [Fact]
    public void Loop_channels_are_steered_by_effect_and_do_nothing_for_a_clip_they_do_not_hold()
    {
        Sounds.init_SEData();
        Sounds.playFx(SoundEnum.SFX.JetPack, true);
        // The first call returns null and the second returns the source, so a caller cannot rely
        // on the first result for a handle.
        Assert.Null(Sounds.playSubFx(SoundEnum.SFX.ZombieAttack, true));
        AudioSource lava = Sounds.playSubFx(SoundEnum.SFX.ZombieAttack, true)!;

        Assert.Same(lava, Sounds.SetSubFxVolume(SoundEnum.SFX.ZombieAttack, 0.25f));
        Assert.Equal(0.25f, lava.Volume);
        // ZombieAttack sits on the sub channel and JetPack on the loop channel, so a call naming
        // an effect the addressed channel does not hold returns null.
        Assert.Null(Sounds.SetFxVolume(SoundEnum.SFX.ZombieAttack, 0.5f));
        Assert.Null(Sounds.StopFx(SoundEnum.SFX.Damage));

        Sounds.PauseLoopFx();
        Sounds.PauseSubFx();
        Assert.False(lava.IsPlaying);
        Sounds.ResumeSubFx();
        Assert.True(lava.IsPlaying);

        // The paused channel still counts as holding JetPack: StopFx finds it, stops it and clears
        // its Loop flag.
        AudioSource jet = Sounds.StopFx(SoundEnum.SFX.JetPack)!;
        Assert.False(jet.IsPlaying || jet.Loop);
        Sounds.StopSubFx();
        Assert.False(lava.IsPlaying);
    }

    [Fact]
    public void A_home_music_plays_on_the_first_screen_only_once_a_character_model_is_chosen()
    {
        // The notification is a static delegate, and without this receiver nothing would start the
        // music.
        rig.Object.AddComponent<Sounds_RecvNotify>();
        Sounds.init_BgmData();

        gameFlow.notify_Active_FirstScreen?.Invoke();
        rig.Run(1);
        // Silence over the whole recording shows that the notification is ignored while no model
        // name is set.
        Assert.Equal(0f, rig.Output.Peak());

        Sounds.NowCharModelName = "quokka";
        gameFlow.notify_Active_FirstScreen?.Invoke();
        long start = rig.Run(1);
        Assert.True(rig.Output.Peak(start) > 0f);
    }
}
