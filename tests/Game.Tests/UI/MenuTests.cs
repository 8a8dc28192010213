/*
 * Covers the menu popup: its stored sound and vibration settings, the figures it shows, and its
 * reset and title buttons. Settings tests write or delete a key, call InitOption or tap a switch,
 * and then read the switch, the mixer levels and the stored value. Vibration is observed through
 * the running counter Vibration.Pulses, so tests note it first and compare differences. Scene
 * changes complete some frames after the tap, which is why those tests wait with FramesUntil.
 */
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

public sealed class MenuTests
{
    /// <summary>Master and effects at -40 dB are silent, at 0 dB full.</summary>
    [Theory]
    [InlineData(null, true, 0f)]
    [InlineData(1, true, 0f)]
    [InlineData(2, true, 0f)]
    [InlineData(0, false, -40f)]
    [InlineData(-1, false, -40f)]
    public void Stored_sound_reads_on_above_zero_and_sets_master_and_effects(int? stored, bool on, float decibels)
    {
        using var rig = new HudRig();
        MenuPopup menu = rig.Menu;
        // A missing key counts as on, and so does any value above zero. A stored 2 therefore gives
        // an active switch and 0 dB, while -1 gives off and -40 dB.
        SetOrDelete(MenuPopup.SoundKey, stored);

        menu.InitOption();

        Assert.Equal(on, menu.SoundToggle!.IsOn);
        Assert.Equal((decibels, decibels), (Mixer("MasterVolumn"), Mixer("FxVolumn")));
    }

    /// <summary>
    /// The switch and the vibration read the same key by different rules. With 2 stored the switch
    /// shows on, yet MakeVibrator gives no pulse; a missing key means on for both.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(0, false, false)]
    public void Stored_vibration_shows_on_above_zero_but_vibrates_only_when_missing_or_one(int? stored, bool shownOn, bool vibrates)
    {
        using var rig = new HudRig();
        SetOrDelete(MenuPopup.VibrationKey, stored);

        rig.Menu.InitOption();
        int before = Vibration.Pulses;
        EffectManager.inst.MakeVibrator();

        Assert.Equal(shownOn, rig.Menu.VibrationToggle!.IsOn);
        Assert.Equal(vibrates, Vibration.Pulses > before);
    }

    [Fact]
    public void A_first_run_writes_nothing_and_showing_the_settings_again_fires_no_switch()
    {
        using var rig = new HudRig();
        rig.Menu.SceneObject.SetActive(true);
        rig.Frames(1);
        int pulses = Vibration.Pulses;

        // The three calls take the sound switch from on to off and back to on. If setting it from
        // code ran the change handler, a value would be stored or a pulse given. The key is
        // deleted before the last call, so finding it absent afterwards shows that InitOption
        // wrote nothing back.
        rig.Menu.InitOption();
        Runtime.Current.Settings.SetInt(MenuPopup.SoundKey, 0);
        rig.Menu.InitOption();
        Runtime.Current.Settings.DeleteKey(MenuPopup.SoundKey);
        rig.Menu.InitOption();

        Assert.False(Settings.HasKey(MenuPopup.SoundKey));
        Assert.False(Settings.HasKey(MenuPopup.VibrationKey));
        Assert.Equal(pulses, Vibration.Pulses);
    }

    [Fact]
    public void Switching_sound_off_and_on_sets_the_volumes_and_stores_the_choice_with_touch_and_vibration()
    {
        using var rig = new HudRig();
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);
        // Noted after the menu has opened, so a pulse from the tap on MenuButton is not counted.
        int pulses = Vibration.Pulses;

        Tap(rig, rig.Menu.SoundToggle!);
        Assert.Equal(0, Settings.GetInt(MenuPopup.SoundKey));
        Assert.Equal((-40f, -40f), (Mixer("MasterVolumn"), Mixer("FxVolumn")));

        Tap(rig, rig.Menu.SoundToggle!);
        Assert.Equal(1, Settings.GetInt(MenuPopup.SoundKey));
        Assert.Equal((0f, 0f), (Mixer("MasterVolumn"), Mixer("FxVolumn")));
        // Each of the two taps gives one pulse, even the one that turns the sound off.
        Assert.Equal(pulses + 2, Vibration.Pulses);
    }

    [Fact]
    public void Switching_vibration_off_does_not_vibrate_and_switching_it_on_does()
    {
        using var rig = new HudRig();
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);
        int pulses = Vibration.Pulses;

        Tap(rig, rig.Menu.VibrationToggle!);
        // The new choice already governs the pulse of its own tap: switching off stores 0 and
        // stays still, while switching on stores 1 and vibrates once.
        Assert.Equal((0, pulses), (Settings.GetInt(MenuPopup.VibrationKey), Vibration.Pulses));

        Tap(rig, rig.Menu.VibrationToggle!);
        Assert.Equal((1, pulses + 1), (Settings.GetInt(MenuPopup.VibrationKey), Vibration.Pulses));
    }

    [Fact]
    public void The_menu_shows_the_run_as_it_stands_when_it_opens()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(250);
        rig.Manager.UpdateRecord(3.7f);

        rig.Tap(rig.Hud.SceneObject, "MenuButton");

        Assert.Equal("250 Pt", rig.Menu.CurrentScore!.Text);
        // The label shows the height floored, 3.7 as 3, while CurrentRecord below keeps the exact
        // value.
        Assert.Equal("3", rig.Menu.CurrentHeight!.Text);
        Assert.Equal((250, 3.7f), (rig.Menu.CurrentPoint, rig.Menu.CurrentRecord));
        // The final scores are set by separate calls and appear as bare numbers, without the Pt
        // suffix of the current score.
        rig.Menu.UpdateFinalScore(550);
        rig.Menu.UpdateBestFinalScore(900);
        Assert.Equal(("550", "900"), (rig.Menu.TotalScore!.Text, rig.Menu.BestTotalScore!.Text));
    }

    [Fact]
    public void Reset_after_confirmation_closes_both_popups_and_restarts_the_run_through_the_loading_scene()
    {
        using var rig = new HudRig();
        // A score other than zero makes the reset visible in the check for 0 further down.
        rig.Manager.AddScore(300);
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);

        rig.Tap(rig.Menu.SceneObject, "ResetButton");
        Assert.True(rig.Menu.ResetGameConfirmUI!.SceneObject.ActiveSelf);
        rig.Frames(12);
        rig.Tap(rig.Menu.ResetGameConfirmUI.SceneObject, "OkButton");

        Assert.False(rig.Menu.ResetGameConfirmUI.SceneObject.ActiveSelf);
        Assert.False(rig.Menu.SceneObject.ActiveSelf);
        Assert.False(rig.Hud.IsPopupOpen());
        Assert.Equal(0, rig.Manager.Score);
        // The popups and the score are reset as soon as OK is tapped, but the loading scene
        // arrives only after further frames and has to be waited for.
        Assert.True(rig.Fixture.FramesUntil(() => mfw.SceneManager.inst!.m_dicLoadedScene.ContainsKey(SceneType.LOADING)));
    }

    [Fact]
    public void Cancel_and_the_cross_only_close_the_question()
    {
        using var rig = new HudRig();
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);
        int pulses = Vibration.Pulses;

        // Both buttons leave the menu open and differ in touch feedback: Cancel vibrates once and
        // the cross not at all. The base count is renewed after each round, so the expected number
        // belongs to one button.
        foreach ((string button, int vibrations) in new[] { ("CancelButton", 1), ("CloseButton", 0) })
        {
            rig.Menu.OpenResetConfirmPopup();
            rig.Frames(12);
            rig.Tap(rig.Menu.ResetGameConfirmUI!.SceneObject, button);
            Assert.False(rig.Menu.ResetGameConfirmUI.SceneObject.ActiveSelf);
            Assert.True(rig.Menu.SceneObject.ActiveSelf);
            Assert.Equal(pulses + vibrations, Vibration.Pulses);
            pulses = Vibration.Pulses;
        }
    }

    [Fact]
    public void Back_to_title_brings_the_loading_scene_back_and_leaves_the_game_main_scene_loaded_and_paused()
    {
        using var rig = new HudRig();
        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);

        rig.Tap(rig.Menu.SceneObject, "TitleButton");

        Assert.False(rig.Hud.IsPopupOpen());
        Assert.True(rig.Fixture.FramesUntil(() => mfw.SceneManager.inst!.m_dicLoadedScene.ContainsKey(SceneType.LOADING)));
        Assert.True(rig.Fixture.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed again");
        // Going back to the title adds the loading scene beside the game scene. The run stays in
        // memory behind the title, held by the pause.
        Assert.True(mfw.SceneManager.inst!.m_dicLoadedScene.ContainsKey(SceneType.GAMEMAIN));
        Assert.True(rig.Manager.isPause);
    }

    private static SettingsStore Settings => Runtime.Current.Settings;

    /// <summary>
    /// Null removes the key instead of storing 0, because the settings treat a missing key as on
    /// and 0 as off.
    /// </summary>
    private static void SetOrDelete(string key, int? value)
    {
        if (value is int v)
        {
            Settings.SetInt(key, v);
        }
        else
        {
            Settings.DeleteKey(key);
        }
    }

    /// <summary>
    /// Asserting that the parameter exists makes a wrong name fail here, before its level is
    /// compared with anything.
    /// </summary>
    private static float Mixer(string parameter)
    {
        Assert.True(Sounds.inst!.basicMixer!.TryGetFloat(parameter, out float db));
        return db;
    }

    /// <summary>
    /// Taps the switch's own rectangle, so its change handler runs as it would for a player, unlike
    /// a value set from code.
    /// </summary>
    private static void Tap(HudRig rig, QuokkaHops.Engine.UI.OnOffSwitch toggle) => rig.Tap(toggle.GetComponent<QuokkaHops.Engine.UI.UiRect>()!);
}
