/*
 * Tests the two circular loading indicators and the title UI's start and hide calls.
 * UI_CircleLoading_Bar is reached through its static inst and ShowCircleLoadingDisplay through the
 * title, and both must follow the same fill rule. Every test begins with Started, whose single
 * frame has to run before the indicators' fields can be used. Fill steps are driven by calling
 * changeSize directly, while spinning is observed by running frames.
 */
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Game.Tests.UI;

public sealed class LoadingIndicatorTests
{
    /// <summary>
    /// A growing arc gains 0.005 per call and a shrinking one loses 0.01. At an end the call just
    /// flips the direction: 0.8 while growing stays 0.8 and turns. The lower turn comes at 0.19, so
    /// 0.2 while shrinking still steps to 0.19 and turns on the call after that.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true, 0.505f, true)]
    [InlineData(0.8f, true, 0.8f, false)]
    [InlineData(0.9f, true, 0.9f, false)]
    [InlineData(0.8f, false, 0.79f, false)]
    [InlineData(0.2f, false, 0.19f, false)]
    [InlineData(0.19f, false, 0.19f, true)]
    public void Each_frame_the_arc_steps_or_turns_at_its_ends(float fill, bool growing, float fillAfter, bool growingAfter)
    {
        using GameFixture game = Started();
        UI_CircleLoading_Bar bar = UI_CircleLoading_Bar.inst!;
        ShowCircleLoadingDisplay display = Title(game).GetComponentInChildren<ShowCircleLoadingDisplay>(includeInactive: true)!;

        bar.imageComp!.FillAmount = fill;
        bar.be_long = growing;
        bar.changeSize();
        display.imageComp!.FillAmount = fill;
        display.be_long = growing;
        display.changeSize();

        // Rounding to five places removes the float error of the added steps, so the tuples can be
        // compared exactly.
        Assert.Equal((fillAfter, growingAfter), (MathF.Round(bar.imageComp.FillAmount, 5), bar.be_long));
        Assert.Equal((fillAfter, growingAfter), (MathF.Round(display.imageComp.FillAmount, 5), display.be_long));
    }

    [Fact]
    public void An_arc_above_the_top_shrinks_after_one_turning_frame()
    {
        using GameFixture game = Started();
        UI_CircleLoading_Bar bar = UI_CircleLoading_Bar.inst!;
        bar.imageComp!.FillAmount = 0.95f;
        bar.be_long = true;

        // Of the three calls the first only turns the arc, and the other two shrink it from 0.95
        // to 0.94 and then 0.93. The fill is not clamped back to 0.8.
        bar.changeSize();
        bar.changeSize();
        bar.changeSize();

        Assert.Equal(0.93f, bar.imageComp.FillAmount, 5);
    }

    [Fact]
    public void The_bar_spins_while_enabled_also_when_the_game_is_paused_and_freezes_while_disabled()
    {
        using GameFixture game = Started();
        UI_CircleLoading_Bar bar = UI_CircleLoading_Bar.inst!;
        Transform arc = bar.rtCircleLooping!.Transform;
        // With the time scale at 0, a rotation based on scaled time would not move in the next
        // three frames.
        Time.TimeScale = 0f;
        System.Numerics.Quaternion before = arc.LocalRotation;
        game.Frames(3);
        Assert.NotEqual(before, arc.LocalRotation);
        // Time runs again before the bar is disabled, so the freeze below comes from Enabled and
        // not from the pause.
        Time.TimeScale = 1f;

        bar.Enabled = false;
        System.Numerics.Quaternion frozen = arc.LocalRotation;
        float frozenFill = bar.imageComp!.FillAmount;
        game.Frames(5);

        Assert.Equal(frozen, arc.LocalRotation);
        Assert.Equal(frozenFill, bar.imageComp.FillAmount);
        Assert.False(bar.activeCheck);
    }

    [Fact]
    public void Show_toggles_the_indicator_and_after_shutdown_only_logs()
    {
        using GameFixture game = Started();
        UI_CircleLoading_Bar bar = UI_CircleLoading_Bar.inst!;
        SceneObject root = bar.circleParent!.SceneObject;

        UI_CircleLoading_Bar.show(true);
        Assert.True(root.ActiveSelf);
        UI_CircleLoading_Bar.show(false);
        Assert.False(root.ActiveSelf);

        // Once the bar is destroyed, show must write its error line to the log instead of
        // throwing. The assertion matches the whole line, so changing the logged text breaks it.
        SceneObject.DestroyImmediate(bar.SceneObject);
        UI_CircleLoading_Bar.show(true);
        Assert.Contains("에러: UI_CircleLoading_Bar.inst 가 null", GameFixture.Lines);
    }

    [Fact]
    public void The_title_start_control_raises_the_restart_notification_and_the_title_can_hide_itself()
    {
        using GameFixture game = Started();
        AppMainUI title = Title(game);
        int restarts = 0;
        gameFlow.restartGame += () => restarts++;

        title.onClick_startGame();
        title.onActiveTitleScreen(false);
        Assert.False(title.startScreen!.ActiveSelf);
        title.OnActiveUi(false);

        // One notification in total means that hiding the start screen and then the whole title
        // raises none of its own.
        Assert.Equal(1, restarts);
        Assert.False(title.SceneObject.ActiveSelf);
    }

    /// <summary>The game after its first frame, when the indicators have set themselves up.</summary>
    private static GameFixture Started()
    {
        var game = new GameFixture();
        game.Frames(1);
        return game;
    }

    /// <summary>The start scene's title UI, reached through the shell (the boot hides it early on).</summary>
    private static AppMainUI Title(GameFixture game) => game.Runtime.Scenes.FindFirst<AppMain>()!.mainUI!;
}
