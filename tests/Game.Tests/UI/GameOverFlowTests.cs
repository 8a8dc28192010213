/*
 * Checks that score, height, game over and restart travel from the game manager to the HUD and the
 * popups. Each test starts from a HudRig, which boots the game and taps Play, so a run is already
 * under way; the test then calls the manager directly instead of playing. Some effects are read
 * straight after the call, while others need frames or a further tap on Play. The totals follow
 * one rule: the height without its fraction times 100, plus the points.
 */
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

/// <summary>A run's read-outs, its game over and its restart, as the game manager drives the HUD and the popups.</summary>
public sealed class GameOverFlowTests
{
    [Fact]
    public void The_hud_and_the_menu_follow_the_run()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(30);
        rig.Manager.UpdateRecord(2.6f);

        Assert.Equal(("30", "2"), (rig.Hud.Point!.Text, rig.Hud.RecordData!.Text));
        // 2.6 counts as 2, so the total is 2 * 100 + 30 = 230. With no earlier score to beat, it
        // is also the best.
        Assert.Equal(("230", "230"), (rig.Menu.TotalScore!.Text, rig.Menu.BestTotalScore!.Text));
    }

    [Fact]
    public void A_first_game_over_shows_the_run_with_the_new_record_caption_and_a_lower_one_does_not()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(40);
        rig.Manager.UpdateRecord(15.9f);

        rig.Manager.GameOver();

        StageFailPopup fail = rig.Fail;
        Assert.True(fail.SceneObject.ActiveInHierarchy);
        Assert.True(rig.Manager.isPause);
        // 15.9 is cut to 15 before it is multiplied: 15 * 100 + 40 = 1540, not 1630.
        Assert.Equal(("15", "40", "1540", "1540"), (fail.ReslutRecord!.Text, fail.ReslutPoint!.Text, fail.FinalScore!.Text, fail.BestFinalScore!.Text));
        // The two captions exclude each other: the new-record one replaces the ordinary one.
        Assert.Equal((false, true), (fail.RecordScoreText!.ActiveSelf, fail.NewRecordText!.ActiveSelf));

        // Gives the popup time to come in before its button is tapped.
        rig.Frames(12);
        rig.Tap(fail.SceneObject, "RestartButton");
        rig.TapPlay();
        rig.Manager.AddScore(10);
        rig.Manager.GameOver();

        // This run scores 0 * 100 + 10 = 10, so the best stays at 1540 and the ordinary caption
        // returns.
        Assert.Equal(("0", "10", "10", "1540"), (fail.ReslutRecord.Text, fail.ReslutPoint.Text, fail.FinalScore.Text, fail.BestFinalScore.Text));
        Assert.Equal((true, false), (fail.RecordScoreText.ActiveSelf, fail.NewRecordText.ActiveSelf));
    }

    [Fact]
    public void Restart_from_the_fail_popup_passes_through_the_loading_scene_and_play_into_a_fresh_run()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(70);
        rig.Manager.UpdateRecord(4.2f);
        rig.Manager.GameOver();
        rig.Frames(12);

        rig.Tap(rig.Fail.SceneObject, "RestartButton");

        // Read right after the tap: the HUD and its popup must be gone before the loading scene is
        // waited for.
        Assert.False(rig.Hud.SceneObject.ActiveInHierarchy);
        Assert.False(rig.Hud.IsPopupOpen());
        Assert.True(rig.Fixture.FramesUntil(() => mfw.SceneManager.inst!.m_dicLoadedScene.ContainsKey(SceneType.LOADING)));
        rig.TapPlay();
        Assert.Equal((0, 0f), (rig.Manager.Score, rig.Manager.Height));
        Assert.Equal(("0", "0", "0"), (rig.Hud.Point!.Text, rig.Hud.RecordData!.Text, rig.Menu.TotalScore!.Text));
        // A time scale left at 0 would keep the new run from moving.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_new_record_show_runs_from_the_game_manager_and_game_over_ends_it()
    {
        using var rig = new HudRig();
        rig.Manager.AddBestHeightEffect();
        Assert.True(rig.Hud.RecordText!.ActiveSelf);
        // Kept in a local, so the check below is about the very routine started here.
        RoutineHandle show = rig.Hud.RecordEffectRoutine!;

        rig.Manager.GameOver();

        // No frame has run since GameOver, so the call itself must stop the routine and hide its
        // text and particles.
        Assert.False(show.IsRunning);
        Assert.False(rig.Hud.RecordText.ActiveSelf);
        Assert.False(rig.Hud.NewRecordParticle!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_taken_score_pickup_floats_its_points_over_where_it_was()
    {
        using var rig = new HudRig();
        rig.Manager.AddScoreEffect(new System.Numerics.Vector3(0f, 1f, 0f), 100);
        rig.Frames(1);

        ScoreText text = rig.Hud.SceneObject.GetComponentInChildren<ScoreText>()!;
        System.Numerics.Vector3 expected = rig.Manager.IngameCamera!.WorldToScreenPoint(new System.Numerics.Vector3(0f, 1f, 0f));
        QuokkaHops.Engine.UI.UiRect rect = text.GetComponent<QuokkaHops.Engine.UI.UiRect>()!;
        // Converts screen pixels to canvas units: x 640 on a screen 1280 wide becomes 960 on a
        // canvas 1920 wide. Only X is compared, to one decimal.
        Assert.Equal(expected.X * rig.Hud.CanvasObject!.Size.X / Engine.Rendering.Screen.Width, rect.AnchoredPosition.X, 1);
    }
}
