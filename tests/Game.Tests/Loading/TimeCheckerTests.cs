/*
 * Tests the load timers at three levels: a single checker, a named set of them, and a list grouped
 * by active scene. Time moves only when a test advances the ManualClock, so durations and printed
 * reports can be compared exactly.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Loading;

public sealed class TimeCheckerTests
{
    private readonly ManualClock clock = new();

    /// <summary>
    /// The lower threshold of 0.25 is inclusive: 0.125 stays silent and 0.25 is logged. The last
    /// row shows that without printLog even 3 seconds, above both thresholds, logs nothing.
    /// </summary>
    [Theory]
    [InlineData(0.125, true, false)]
    [InlineData(0.25, true, true)]
    [InlineData(3.0, true, true)]
    [InlineData(3.0, false, false)]
    public void A_checker_logs_only_when_asked_and_at_or_above_its_thresholds(double seconds, bool printLog, bool logged)
    {
        QuokkaHops.Engine.Logging.Log.Ring.Clear();
        var checker = new TimeChecker("load", 0.25f, 1f, clock);
        clock.Advance(seconds);

        Assert.Equal(seconds, checker.Stop(printLog), 6);

        Assert.Equal(logged, GameFixture.Lines.Any(l => l.StartsWith("time> load: ", StringComparison.Ordinal)));
        Assert.StartsWith("load: ", checker.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_repeated_start_keeps_the_first_start_and_an_unknown_name_stops_at_zero()
    {
        // The second Start comes at 2 s and is only reported as a duplicate. Stop at 3 s therefore
        // gives 3, where a restarted timer would give 1.
        var set = new LoadingTimechecker(clock);
        set.Start("bundle", 0.1f, 1f);
        clock.Advance(2);
        set.Start("bundle", 0.1f, 1f);
        clock.Advance(1);

        Assert.Equal(3.0, set.Stop("bundle"), 6);
        Assert.Equal(0.0, set.Stop("never"));
        Assert.Contains("duplicated time checker: bundle", GameFixture.Lines);
        Assert.Equal("bundle: 3s\n", set.ToString());
        Assert.NotNull(set.FindChecker("bundle"));
    }

    /// <summary>
    /// Going back to "start" opens a third entry and does not reuse the first. The total is 1 + 2 +
    /// 0 = 3 s, and playing time is also 3 s because the clock moves only during the loads.
    /// </summary>
    [Fact]
    public void The_list_starts_a_new_entry_whenever_the_active_scene_changes_and_sums_the_loads()
    {
        string scene = "start";
        var list = new LoadingTimeCheckerList(clock, () => scene);
        list.Start("a", 0.1f, 1f);
        clock.Advance(1);
        list.Stop("a");
        scene = "loading";
        list.Start("b", 0.1f, 1f);
        clock.Advance(2);
        list.Stop("b");
        scene = "start";
        list.Start("c", 0.1f, 1f);
        list.Stop("c");

        Assert.Equal(["start", "loading", "start"], list.sceneTimeInfos.Select(s => s.sceneName));
        Assert.Equal(3.0, list.totalLoadingTime, 6);
        Assert.Equal(
            "title\ntotal loading time: 3s\ntotal playing time: 3s\n\n-- scene: start\na: 1s\n\n-- scene: loading\nb: 2s\n\n-- scene: start\nc: 0s\n\n",
            list.ToString("title"));
    }

    /// <summary>
    /// Overrides GetUtcNow alone, so a timer under test has to measure by it; the base class's
    /// GetTimestamp would still follow real time.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(double seconds) => now = now.AddSeconds(seconds);
    }
}
