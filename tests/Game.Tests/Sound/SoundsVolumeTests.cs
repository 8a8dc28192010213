/*
 * Checks how volume levels from 0 to 1 become mixer decibels, how they are read back, and how
 * levels and on/off switches pass through the settings store. Expected decibels are read from the
 * rig's mixer, which the Sounds manager writes to. The settings belong to the rig's runtime, whose
 * data folder is temporary, so stored values do not carry over between tests.
 */
using mfw;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Game.Tests.Sound;

public sealed class SoundsVolumeTests : IDisposable
{
    private readonly SoundRig rig = new();

    public void Dispose() => rig.Dispose();

    private Sounds Sounds => rig.Sounds;

    private SettingsStore Settings => rig.Runtime.Settings;

    /// <summary>
    /// Level 0 gives -40 dB and the rise is linear up to the default: music follows -40 + 33 *
    /// level, so 0.5 gives -23.5, and effects follow -40 + 40 * level, so 0.25 gives -30.
    /// </summary>
    [Theory]
    [InlineData("music", 1f, "BgmVolumn", -7f)]
    [InlineData("music", 0.5f, "BgmVolumn", -23.5f)]
    [InlineData("music", 0f, "BgmVolumn", -40f)]
    [InlineData("fx", 1f, "FxVolumn", 0f)]
    [InlineData("fx", 0.25f, "FxVolumn", -30f)]
    [InlineData("fx", 0f, "FxVolumn", -40f)]
    [InlineData("master", 0.5f, "MasterVolumn", -20f)]
    public void Levels_map_to_decibels_and_read_back(string channel, float level, string parameter, float db)
    {
        switch (channel)
        {
            case "music":
                Sounds.setVolume_Music(level);
                Assert.Equal(level, Sounds.getVolume_Music(), 5);
                break;
            case "fx":
                Sounds.setVolume_Fx(level);
                Assert.Equal(level, Sounds.getVolume_Fx(), 5);
                break;
            default:
                Sounds.setVolume_Master(level);
                break;
        }

        Assert.Equal(db, rig.Db(parameter), 4);
    }

    [Fact]
    public void Music_and_effect_levels_are_logged_as_decibels_then_level()
    {
        Sounds.setVolume_On();

        GameFixture.AssertInOrder(SoundRig.Lines, "사운드: setVolume_Music: -7, - 1", "사운드: setVolume_Fx: 0, - 1");
    }

    [Fact]
    public void The_mixer_level_really_changes_what_is_heard()
    {
        Sounds.init_SEData();
        // 0.85 maps to -40 + 34 = -6 dB, which turns the clip's 0.05 into about 0.025.
        Sounds.setVolume_Fx(0.85f);
        Sounds.playFx(SoundEnum.SFX.Damage, false);

        // Skips the first 100 sample frames, so the peak is taken after the very start of the
        // sound.
        long start = rig.Run(2) + 100;

        Assert.Equal(0.05f * MathF.Pow(10f, -6f / 20f), rig.Output.Peak(start), 4);
    }

    /// <summary>
    /// Columns are the stored music and effect switches, the decibels after applying, and the
    /// switches as loaded. With 2 and -1 the mixer plays at the stored 0.5, yet loading reports
    /// off. With nothing stored, both are on at level 1.
    /// </summary>
    public static TheoryData<int?, int?, float, float, bool, bool> StoredSwitches => new()
    {
        { null, null, -7f, 0f, true, true },
        { 1, 1, -23.5f, -20f, true, true },
        { 2, -1, -23.5f, -20f, false, false },
        { 0, 0, -40f, -40f, false, false },
    };

    [Theory]
    [MemberData(nameof(StoredSwitches))]
    public void Applying_counts_any_non_zero_switch_as_on_while_loading_wants_exactly_1(
        int? musicOn, int? fxOn, float musicDb, float fxDb, bool loadedMusicOn, bool loadedFxOn)
    {
        if (musicOn is int m)
        {
            Settings.SetInt("BGM_ON", m);
            Settings.SetFloat("MusicVolume", 0.5f);
        }

        if (fxOn is int f)
        {
            Settings.SetInt("SOUND_FX_ON", f);
            Settings.SetFloat("FxVolume", 0.5f);
        }

        Sounds.load_and_apply();
        Sounds.load_from_file(out float music, out float fx, out bool musicLoadedOn, out bool fxLoadedOn);

        Assert.Equal((musicDb, fxDb), (rig.Db("BgmVolumn"), rig.Db("FxVolumn")));
        Assert.Equal((loadedMusicOn, loadedFxOn), (musicLoadedOn, fxLoadedOn));
        // The stored level is returned even when the switch is off: with 0 the mixer goes to -40
        // dB, but the level stays 0.5.
        Assert.Equal(musicOn is null ? 1f : 0.5f, music);
        Assert.Equal(fxOn is null ? 1f : 0.5f, fx);
    }

    [Fact]
    public void Saving_stores_levels_and_switches_and_flushes_to_disk_when_asked()
    {
        Sounds.save_to_file(false, 0.3f, true, 0.8f, true);

        // A second store opened on the same path sees only what has reached the disk, which proves
        // the flush.
        var onDisk = new SettingsStore(Settings.FilePath);
        // The fallback of -1 keeps a missing key apart from a stored 0.
        Assert.Equal((0, 1), (onDisk.GetInt("BGM_ON", -1), onDisk.GetInt("SOUND_FX_ON", -1)));
        Assert.Equal((0.3f, 0.8f), (onDisk.GetFloat("MusicVolume"), onDisk.GetFloat("FxVolume")));

        Sounds.setVolume_Music(0.5f);
        Sounds.setVolume_Fx(0.25f);
        // This overload takes no levels and saves the ones set just before.
        Sounds.save_to_file(true);

        onDisk = new SettingsStore(Settings.FilePath);
        Assert.Equal((0.5f, 0.25f), (onDisk.GetFloat("MusicVolume"), onDisk.GetFloat("FxVolume")));
    }

    [Fact]
    public void Read_back_without_a_mixer_uses_the_start_levels()
    {
        // Without a mixer, setting a level is logged instead of throwing, and reading gives 1, not
        // the 0.2 just requested.
        Sounds.basicMixer = null;

        Sounds.setVolume_Music(0.2f);

        Assert.Equal((1f, 1f), (Sounds.getVolume_Music(), Sounds.getVolume_Fx()));
        Assert.Contains(SoundRig.Lines, l => l.StartsWith("사운드: basicMixer 가 없어 BgmVolumn", StringComparison.Ordinal));
    }
}
