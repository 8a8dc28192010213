/*
 * Exercises the in-game HUD: its read-outs, popup state, new-record effect and floating score.
 * Each test builds and disposes its own HudRig, then acts through taps on named controls, keys
 * pushed into the static Input, or direct calls on the HUD and popups. Animations, timed effects
 * and key handling advance as frames run, so the tests act, run a chosen number of frames and then
 * assert. Pausing sets Time.TimeScale to 0, which is how several tests tell game time from real
 * time.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

public sealed class HudTests
{
    [Fact]
    public void Read_outs_floor_heights_to_whole_numbers_and_show_scores()
    {
        // The negative cases separate flooring from truncation: -0.5 must show as -1, where a cast
        // to int would give 0. At the other end 0.99 must stay 0, which rules out rounding.
        using var rig = new HudRig();
        (float Height, string Shown)[] cases = [(0.99f, "0"), (12.7f, "12"), (-0.5f, "-1"), (-2f, "-2"), (15f, "15")];
        foreach ((float height, string shown) in cases)
        {
            rig.Hud.UpdateRecord(height);
            Assert.Equal(shown, rig.Hud.RecordData!.Text);
        }

        rig.Hud.UpdatePoint(1234);
        Assert.Equal("1234", rig.Hud.Point!.Text);
    }

    [Fact]
    public void A_popup_counts_as_open_from_its_opening_to_its_close()
    {
        using var rig = new HudRig();
        Assert.False(rig.Hud.IsPopupOpen());

        (Action Open, Action Close)[] popups =
        [
            (rig.Popups.OpenMenuPopup, rig.Menu.ClosePopup),
            (rig.Popups.OpenFailPopup, rig.Fail.ClosePopup),
            (rig.Popups.OpenCompletePopup, rig.Popups.CloseCompletePopup),
            (rig.Popups.OpenMenuPopup, rig.Popups.CloseMenuPopup),
            (rig.Popups.OpenFailPopup, rig.Popups.CloseFailPopup),
        ];
        // Menu and fail popups are each closed in two ways, by their own ClosePopup and through
        // rig.Popups. The state is checked after every step, so a popup left open fails in its own
        // round instead of spoiling the next.
        foreach ((Action open, Action close) in popups)
        {
            open();
            Assert.True(rig.Hud.IsPopupOpen());
            close();
            Assert.False(rig.Hud.IsPopupOpen());
        }
    }

    [Fact]
    public void The_menu_button_pauses_and_opens_the_menu_which_animates_while_paused_and_resume_plays_on()
    {
        using var rig = new HudRig();
        rig.Tap(rig.Hud.SceneObject, "MenuButton");

        Assert.True(rig.Manager.isPause);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(rig.Menu.SceneObject.ActiveSelf);
        // The time scale is 0 here, so the panel can reach full scale within these 12 frames only
        // if its opening animation runs on unscaled time.
        rig.Frames(12);
        Assert.Equal(System.Numerics.Vector3.One, rig.Menu.SceneObject.Transform.Find("Panel")!.LocalScale);

        rig.Tap(rig.Menu.SceneObject, "CloseButton");
        Assert.False(rig.Hud.IsPopupOpen());
        // Closing the menu with its cross does not lift the pause; the second visit shows that
        // ResumeButton does both.
        Assert.True(rig.Manager.isPause);

        rig.Tap(rig.Hud.SceneObject, "MenuButton");
        rig.Frames(12);
        rig.Tap(rig.Menu.SceneObject, "ResumeButton");
        Assert.False(rig.Hud.IsPopupOpen());
        Assert.False(rig.Manager.isPause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_opens_the_menu_in_play_closes_it_again_and_leaves_the_fail_popup_alone()
    {
        using var rig = new HudRig();
        PressEscape(rig);
        Assert.True(rig.Menu.SceneObject.ActiveSelf);
        Assert.True(rig.Manager.isPause);

        // With the reset question lying over the menu, one Escape closes just the question. It
        // takes another to close the menu, and that one also resumes play.
        rig.Menu.OpenResetConfirmPopup();
        PressEscape(rig);
        Assert.False(rig.Menu.ResetGameConfirmUI!.SceneObject.ActiveSelf);
        Assert.True(rig.Menu.SceneObject.ActiveSelf);

        PressEscape(rig);
        Assert.False(rig.Hud.IsPopupOpen());
        Assert.False(rig.Manager.isPause);

        rig.Popups.OpenFailPopup();
        // Escape must neither dismiss the fail popup nor open the menu over it.
        PressEscape(rig);
        Assert.True(rig.Fail.SceneObject.ActiveSelf);
        Assert.False(rig.Menu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_last_record_effect_is_kept_and_switching_it_off_also_works_with_none_running()
    {
        using var rig = new HudRig();
        GameMainUI hud = rig.Hud;
        hud.OffNewRecordEffect();
        Assert.False(hud.RecordText!.ActiveSelf);
        Assert.False(hud.NewRecordParticle!.SceneObject.ActiveSelf);

        hud.NewRecordEffect();
        RoutineHandle first = hud.RecordEffectRoutine!;
        // Starting the effect again replaces the stored handle without stopping the earlier
        // routine. OffNewRecordEffect knows the stored handle alone, so below the second routine
        // ends while the first still runs.
        hud.NewRecordEffect();
        RoutineHandle second = hud.RecordEffectRoutine!;
        Assert.NotSame(first, second);
        Assert.True(hud.RecordText.ActiveSelf);
        Assert.True(hud.NewRecordParticle.IsPlaying);

        hud.OffNewRecordEffect();
        Assert.False(second.IsRunning);
        Assert.True(first.IsRunning);
        Assert.False(hud.RecordText.ActiveSelf);
        Assert.False(hud.NewRecordParticle.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_record_show_ends_after_three_seconds_of_game_time_and_stands_still_while_paused()
    {
        using var rig = new HudRig();
        GameMainUI hud = rig.Hud;
        hud.NewRecordEffect();
        System.Numerics.Vector3 burst = hud.NewRecordParticle!.Transform.Position;
        Assert.Equal(rig.Manager.PlayerObject!.Transform.Position.Z, burst.Z, 4);
        Assert.InRange(burst.Y, rig.Manager.IngameCamera!.Transform.Position.Y, float.MaxValue);

        rig.Manager.SetPause(true);
        // These frames pass with the game paused and must not use up any of the show's three
        // seconds.
        rig.Frames(120);
        Assert.True(hud.RecordText!.ActiveSelf);

        rig.Manager.SetPause(false);
        // For 92 frames to cover three seconds, a frame must last at least 3/92, about 0.033
        // seconds. A shorter frame step in the rig would need a larger count here.
        rig.Frames(92);
        Assert.False(hud.RecordText.ActiveSelf);
        // When the show runs out, the particle object stays active and merely stops playing,
        // whereas OffNewRecordEffect deactivates it.
        Assert.True(hud.NewRecordParticle.SceneObject.ActiveSelf);
        Assert.False(hud.NewRecordParticle.IsPlaying);
    }

    [Fact]
    public void A_floating_score_rises_on_the_hud_canvas_and_removes_itself()
    {
        using var rig = new HudRig();
        rig.Hud.AddScoreView(200f, 300f, 100);
        rig.Frames(1);

        ScoreText text = rig.Hud.SceneObject.GetComponentInChildren<ScoreText>()!;
        Assert.Equal("+ 100", text.GetComponent<QuokkaHops.Engine.UI.Label>()!.Text);
        Assert.True(text.SceneObject.ActiveSelf);
        rig.Frames(40);
        // Including inactive objects makes this null prove removal; a text that was just hidden
        // would still be found.
        Assert.Null(rig.Hud.SceneObject.GetComponentInChildren<ScoreText>(includeInactive: true));
    }

    /// <summary>
    /// Press and release fall in separate frames, so the key is held for one whole frame, and its
    /// release is processed before the next press.
    /// </summary>
    private static void PressEscape(HudRig rig)
    {
        Input.PushKey(Key.Escape, true);
        rig.Frames(1);
        Input.PushKey(Key.Escape, false);
        rig.Frames(1);
    }
}
