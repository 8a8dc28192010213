/*
 * Converts linear 0..1 levels to decibels on the mixer and back, and keeps the music and effect
 * levels with their on/off switches in the settings store. Setters go through SetMixer and getters
 * through ReadMixer, so the mixer itself holds the current level and no copy is kept here. At
 * startup load_and_apply carries stored values to the mixer; the save operations go the other way.
 * The master level is not stored.
 */
using System.Globalization;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Levels 0..1 as the game and its settings know them, and the mixer's decibel parameters they map to:
/// master and effects span -40..0 dB, music -40..-7 dB.
/// </summary>
public sealed partial class Sounds
{
    /// <summary>
    /// Looked up by name in the mixer, so the spelling must match its parameters exactly; a
    /// mismatch logs a warning on writing and gives the fallback on reading.
    /// </summary>
    private const string MasterParameter = "MasterVolumn";
    private const string MusicParameter = "BgmVolumn";
    private const string FxParameter = "FxVolumn";

    /// <summary>
    /// Values already stored sit under these keys; after a rename the reads would fall back to
    /// their defaults, full level and on.
    /// </summary>
    private const string MusicVolumeKey = "MusicVolume";
    private const string FxVolumeKey = "FxVolume";
    private const string MusicOnKey = "BGM_ON";
    private const string FxOnKey = "SOUND_FX_ON";

    public void setVolume_Master(float newv_) => SetMixer(MasterParameter, (newv_ * 40f) - 40f);

    /// <summary>
    /// Level 1 gives -7 dB, 0.5 gives -23.5 and 0 gives -40. The input is not clamped, so callers
    /// keep it within 0..1.
    /// </summary>
    public void setVolume_Music(float newv_)
    {
        float db = (newv_ * 33f) - 40f;
        Log.Info("사운드: setVolume_Music: " + Number(db) + ", - " + Number(newv_));
        SetMixer(MusicParameter, db);
    }

    public void setVolume_Fx(float newv_)
    {
        float db = (newv_ * 40f) - 40f;
        Log.Info("사운드: setVolume_Fx: " + Number(db) + ", - " + Number(newv_));
        SetMixer(FxParameter, db);
    }

    public void setVolume_On()
    {
        setVolume_Music(1f);
        setVolume_Fx(1f);
    }

    /// <summary>
    /// Inverts setVolume_Music: -23.5 dB lies 16.5 below the top, and 1 - 16.5 / 33 is 0.5. The -7
    /// and 33 must change together with the setter. An unreported parameter reads as level 1.
    /// </summary>
    public float getVolume_Music() => 1f - Math.Abs((-7f - ReadMixer(MusicParameter, -7f)) / 33f);

    public float getVolume_Fx() => 1f - Math.Abs((0f - ReadMixer(FxParameter, 0f)) / 40f);

    /// <summary>Stores the current music and effect levels as the mixer reports them.</summary>
    public void save_to_file(bool save_)
    {
        // Taken from the mixer, so a channel resting at -40 dB is stored as 0; the switches are
        // left untouched.
        Settings.SetFloat(MusicVolumeKey, getVolume_Music());
        Settings.SetFloat(FxVolumeKey, getVolume_Fx());
        if (save_)
        {
            Settings.Flush();
        }
    }

    /// <summary>
    /// Stores the values it is given without applying them to the mixer.
    /// </summary>
    public void save_to_file(bool bgm_on_, float bgm_, bool fx_on_, float fx_, bool save_)
    {
        SaveBgmOnOption(bgm_on_);
        SaveFxOnOption(fx_on_);
        Settings.SetFloat(MusicVolumeKey, bgm_);
        Settings.SetFloat(FxVolumeKey, fx_);
        if (save_)
        {
            Settings.Flush();
        }
    }

    public void SaveBgmOnOption(bool Setting) => Settings.SetInt(MusicOnKey, Setting ? 1 : 0);

    public void SaveFxOnOption(bool Setting) => Settings.SetInt(FxOnKey, Setting ? 1 : 0);

    /// <summary>The stored levels and switches; a switch counts as on only when stored as exactly 1.</summary>
    public void load_from_file(out float bgm_, out float fx_, out bool bgm_on_, out bool fx_on_)
    {
        bgm_ = Settings.GetFloat(MusicVolumeKey, 1f);
        fx_ = Settings.GetFloat(FxVolumeKey, 1f);
        bgm_on_ = Settings.GetInt(MusicOnKey, 1) == 1;
        fx_on_ = Settings.GetInt(FxOnKey, 1) == 1;
    }

    /// <summary>Applies the stored levels to the mixer; here any non-zero switch counts as on.</summary>
    public void load_and_apply()
    {
        int musicOn = Settings.GetInt(MusicOnKey, 1);
        int fxOn = Settings.GetInt(FxOnKey, 1);
        float music = Settings.GetFloat(MusicVolumeKey, 1f);
        // Switched off means level 0, that is -40 dB; the stored level itself is not changed.
        setVolume_Music(musicOn != 0 ? music : 0f);
        float fx = Settings.GetFloat(FxVolumeKey, 1f);
        setVolume_Fx(fxOn != 0 ? fx : 0f);
    }

    private static QuokkaHops.Engine.Storage.SettingsStore Settings => Runtime.Current.Settings;

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private void SetMixer(string parameter, float db)
    {
        if (basicMixer is null)
        {
            Log.Warning("사운드: basicMixer 가 없어 " + parameter + " 을(를) 설정하지 못했다");
        }
        else if (!basicMixer.SetFloat(parameter, db))
        {
            Log.Warning("사운드: 믹서 '" + basicMixer.Name + "'에 " + parameter + " 파라미터가 없다");
        }
    }

    private float ReadMixer(string parameter, float whenUnreported) =>
        basicMixer is not null && basicMixer.TryGetFloat(parameter, out float db) ? db : whenUnreported;
}
