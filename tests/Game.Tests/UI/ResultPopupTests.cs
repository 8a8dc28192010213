/*
 * Checks the fail and complete popups: the figures and captions they show, the score count-up, the
 * restart button and the star reveal. Tests set up a score or record on the manager, usually pause
 * it as at the end of a run, and open the popup through rig.Popups. The complete popup is then
 * given its thresholds and count by a second call on the popup itself. Count-up and stars are
 * routines, so their results depend on how many frames run.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Stage;
using QuokkaHops.UI;

namespace QuokkaHops.Game.Tests.UI;

public sealed class ResultPopupTests
{
    [Fact]
    public void Game_over_shows_the_run_floored_with_its_final_and_best_final_score()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(40);
        rig.Manager.UpdateRecord(15.9f);
        rig.Manager.SetPause(true);

        rig.Popups.OpenFailPopup();

        StageFailPopup fail = rig.Fail;
        Assert.True(fail.SceneObject.ActiveSelf && rig.Hud.IsPopupOpen());
        Assert.Equal(("15", "40"), (fail.ReslutRecord!.Text, fail.ReslutPoint!.Text));
        // The final score matches 15 × 100 + 40 = 1540. It builds on the floored height, since
        // 15.9 × 100 + 40 would give 1630. With no better earlier run, the best final score is the
        // same.
        Assert.Equal(("1540", "1540"), (fail.FinalScore!.Text, fail.BestFinalScore!.Text));
        Assert.Equal(0f, fail.BaseBestScore);
    }

    [Fact]
    public void Exactly_one_caption_shows_and_it_follows_the_last_call()
    {
        using var rig = new HudRig();
        StageFailPopup fail = rig.Fail;
        rig.Popups.OpenFailPopup();

        rig.Popups.SetNewRecordText(true);
        Assert.Equal((false, true), (fail.RecordScoreText!.ActiveSelf, fail.NewRecordText!.ActiveSelf));
        // The first call went through rig.Popups and this one goes straight to the popup; both
        // must switch the same pair of captions.
        fail.SetNewRecordText(false);
        Assert.Equal((true, false), (fail.RecordScoreText.ActiveSelf, fail.NewRecordText.ActiveSelf));
    }

    [Fact]
    public void The_count_up_runs_on_real_time_while_paused_and_ends_on_the_target()
    {
        using var rig = new HudRig();
        rig.Manager.SetPause(true);
        // At 0.01 seconds a frame, the one-second count should take about 100 frames, hence the
        // range 95 to 105 below. The limit of 200 stops the loop if the routine never ends.
        rig.Fixture.Host.FrameSeconds = 0.01;
        StageFailPopup fail = rig.Fail;
        rig.Popups.OpenFailPopup();
        var shown = new List<int>();

        RoutineHandle count = fail.StartRoutine(fail.Count(100f, 0f, 1f));
        int frames = 0;
        while (count.IsRunning && frames < 200)
        {
            shown.Add(int.Parse(fail.FinalScore!.Text, System.Globalization.CultureInfo.InvariantCulture));
            rig.Frames(1);
            frames++;
        }

        Assert.Equal("100", fail.FinalScore!.Text);
        Assert.InRange(frames, 95, 105);
        // Comparing the list with its sorted copy shows that the number never drops on the way up.
        Assert.Equal(shown.Order(), shown);
    }

    [Fact]
    public void A_count_up_to_no_more_than_the_start_shows_the_target_at_once()
    {
        using var rig = new HudRig();
        StageFailPopup fail = rig.Fail;
        rig.Popups.OpenFailPopup();
        // A target of 7.9 lies below the start of 20, so there is nothing to count. The floored 7
        // must be there without any frame being run, within the routine's first step.
        fail.StartRoutine(fail.Count(7.9f, 20f, 1f));
        Assert.Equal("7", fail.FinalScore!.Text);
    }

    [Fact]
    public void Restart_from_the_fail_popup_starts_a_fresh_run_and_closes_it()
    {
        using var rig = new HudRig();
        rig.Manager.AddScore(90);
        rig.Manager.SetPause(true);
        rig.Popups.OpenFailPopup();
        rig.Frames(12);

        rig.Tap(rig.Fail.SceneObject, "RestartButton");

        Assert.False(rig.Hud.IsPopupOpen());
        Assert.False(rig.Fail.SceneObject.ActiveSelf);
        Assert.Equal(0, rig.Manager.Score);
        Assert.False(rig.Manager.isPause);
    }

    /// <summary>
    /// Reaching a threshold exactly is enough, as 10 of 10 earns the second star. The third star is
    /// judged apart from the second: a count of 20 against 30 and 20 gives the first and third.
    /// </summary>
    [Theory]
    [InlineData(5, 10, 20, new[] { true, false, false })]
    [InlineData(10, 10, 20, new[] { true, true, false })]
    [InlineData(20, 10, 20, new[] { true, true, true })]
    [InlineData(20, 30, 20, new[] { true, false, true })]
    public void Stars_show_one_after_another_and_the_third_needs_only_its_own_threshold(int count, int rank2, int rank3, bool[] stars)
    {
        using var rig = new HudRig();
        StageCompletePopup complete = rig.Complete;
        rig.Manager.SetPause(true);
        rig.Popups.OpenCompletePopup();

        complete.OpenCompletePopup(new StageMetaData { Rank2RequireValue = rank2, Rank3RequireValue = rank3 }, count);
        // After one frame no star may show yet, which proves that they are revealed over time. The
        // manager is paused, so the reveal must not rely on game time.
        rig.Frames(1);
        Assert.True(complete.SceneObject.ActiveSelf);
        Assert.All(complete.StarList, s => Assert.False(s.ActiveSelf));
        rig.Frames(30);

        Assert.Equal(stars, complete.StarList.Select(s => s.ActiveSelf).ToArray());
    }

    [Fact]
    public void Opening_the_complete_popup_again_during_its_reveal_shows_only_the_new_stars()
    {
        using var rig = new HudRig();
        StageCompletePopup complete = rig.Complete;
        rig.Manager.SetPause(true);
        rig.Popups.OpenCompletePopup();
        complete.OpenCompletePopup(new StageMetaData { Rank2RequireValue = 10, Rank3RequireValue = 20 }, 30);
        rig.Frames(10);

        // The first opening earned all three stars and is still revealing them. This one earns
        // just the first, and the 40 frames that follow give a routine left over from the first
        // opening time to show itself.
        complete.OpenCompletePopup(new StageMetaData { Rank2RequireValue = 10, Rank3RequireValue = 20 }, 0);
        rig.Frames(40);

        Assert.Equal([true, false, false], complete.StarList.Select(s => s.ActiveSelf).ToArray());
    }
}
