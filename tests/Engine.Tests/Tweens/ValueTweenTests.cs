/*
 * Checks single value tweens: where they take their start from, and how delay, easing, loops,
 * clocks and blending shape the value over time. Tests make a tween, call Begin for the frame that
 * shows the start, and then advance by times that are whole numbers of 1/8 s frames, so many
 * results can be compared exactly. Listen records the lifecycle events where their order matters.
 * Transforms, colours and plain numbers take the same path through a setter.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class ValueTweenTests : IDisposable
{
    private readonly TweenStage _stage = new();
    private readonly List<string> _events = [];

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void ATransformMovesFromWhereItIsWhenTheTweenStartsAndLandsOnTheEnd()
    {
        Transform transform = _stage.Spawn("mover").Transform;
        transform.LocalPosition = new Vector3(1, 0, 0);
        Tween tween = Listen(transform.TweenLocalPosition(new Vector3(3, 0, 0), 1f).WithEase(Ease.Linear).WithDelay(0.5f));
        // Moved after the tween is made but before it starts, so the test can tell which position
        // it reads.
        transform.LocalPosition = new Vector3(2, 0, 0);

        _stage.Begin();
        _stage.Advance(0.25);
        Assert.Equal(new Vector3(2, 0, 0), transform.LocalPosition);
        Assert.Empty(_events);

        _stage.Advance(0.25 + 0.5);
        // One second has passed: 0.5 s of delay and half of the move from 2 to 3. A start read at
        // creation would give 2, halfway from 1 to 3.
        Assert.Equal(new Vector3(2.5f, 0, 0), transform.LocalPosition);
        Assert.Equal(["started"], _events);
        Assert.True(tween.IsPlaying);

        _stage.Advance(0.5);
        Assert.Equal(new Vector3(3, 0, 0), transform.LocalPosition);
        Assert.Equal(["started", "completed", "killed"], _events);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, _stage.Runner!.Count);
    }

    [Fact]
    public void AGivenStartIsShownAtOnceAndOutBackOvershootsOnTheWay()
    {
        Transform transform = _stage.Spawn("popup").Transform;
        ValueTween<Vector3> tween = transform.TweenLocalScale(new Vector3(0.6f, 0.6f, 1), Vector3.One, 0.2f).WithEase(Ease.OutBack);
        Assert.Equal(new Vector3(0.6f, 0.6f, 1), transform.LocalScale);

        _stage.Begin();
        _stage.Advance(0.125);
        // At 0.125 of 0.2 s the ease gives about 1.097, so X is 0.6 + 0.4 * 1.097, or about 1.04.
        // Z goes from 1 to 1 and must not be pushed along.
        Assert.True(transform.LocalScale.X > 1.02f, $"scale {transform.LocalScale.X} should overshoot 1");
        Assert.Equal(1f, transform.LocalScale.Z, 5);

        _stage.Advance(0.125);
        Assert.Equal(Vector3.One, transform.LocalScale);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>
    /// A pass takes 1 s from 0 to 10. At 1.5 s Restart is halfway through a fresh pass, at 5, while
    /// Incremental adds that to the 10 already gained, giving 15. A yoyo with an even number of
    /// passes ends at 0, with an odd number at 10.
    /// </summary>
    [Theory]
    [InlineData(LoopMode.Restart, 3, 1.5, 5f)]
    [InlineData(LoopMode.Restart, 3, 2.25, 2.5f)]
    [InlineData(LoopMode.Restart, 3, 9, 10f)]
    [InlineData(LoopMode.Yoyo, 2, 1.25, 7.5f)]
    [InlineData(LoopMode.Yoyo, 2, 9, 0f)]
    [InlineData(LoopMode.Yoyo, 3, 9, 10f)]
    [InlineData(LoopMode.Incremental, 3, 1.5, 15f)]
    [InlineData(LoopMode.Incremental, 3, 9, 30f)]
    public void LoopsReplayTurnOrAddUp(LoopMode mode, int loops, double at, float expected)
    {
        float value = 0;
        Tween tween = Listen(Tween.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear).WithLoops(loops, mode));

        _stage.Begin();
        _stage.Advance(at);

        Assert.Equal(expected, value, 4);
        // With passes of one second, the loop count is also the total length in seconds.
        Assert.Equal(at >= loops, !tween.IsPlaying);
        Assert.Equal(at >= loops ? ["started", "completed", "killed"] : ["started"], _events);
    }

    [Fact]
    public void AnUnlimitedYoyoGoesBackAndForthUntilKilledAndRestartsFromTheBeginningWithItsDelay()
    {
        Transform transform = _stage.Spawn("platform").Transform;
        Tween tween = transform.TweenLocalPosition(Vector3.Zero, new Vector3(0, 3, 0), 2f)
            .WithEase(Ease.InOutQuad).WithLoops(-1, LoopMode.Yoyo).WithDelay(0.5f);
        _stage.Begin();
        // Uses up the delay, so the samples below count from the start of the first pass.
        _stage.Advance(0.5);

        var seen = new List<float>();
        for (int second = 0; second < 6; second++)
        {
            _stage.Advance(1);
            seen.Add(transform.LocalPosition.Y);
        }

        // A pass takes 2 s, so samples one second apart fall on the middle and the ends, and the
        // pattern repeats every 4 s.
        Assert.Equal([1.5f, 3f, 1.5f, 0f, 1.5f, 3f], seen);
        _stage.Advance(100);
        // 106 s after the delay is 26 full rounds of 4 s plus 2 s, which is the upper end again.
        Assert.Equal(3f, transform.LocalPosition.Y, 4);
        Assert.True(tween.IsPlaying);

        // Moves off the turning point, so the held value is one that only a stop in mid-pass can
        // leave.
        _stage.Advance(0.5);
        tween.Kill();
        float held = transform.LocalPosition.Y;
        _stage.Advance(1);
        Assert.Equal(held, transform.LocalPosition.Y);
        Assert.False(tween.IsPlaying);

        // A killed tween can be played again: Restart shows the start value at once, and the delay
        // runs a second time.
        tween.Restart();
        Assert.Equal(Vector3.Zero, transform.LocalPosition);
        Assert.True(tween.IsPlaying);
        _stage.Begin();
        _stage.Advance(0.5);
        Assert.Equal(0f, transform.LocalPosition.Y);
        _stage.Advance(2);
        Assert.Equal(3f, transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void GameTimeTweensHoldAtTimeScaleZeroWhileRealTimeTweensGoOn()
    {
        float game = 0;
        float real = 0;
        Tween.To(() => game, v => game = v, 1f, 1f).WithEase(Ease.Linear);
        Tween.To(() => real, v => real = v, 1f, 1f).WithEase(Ease.Linear).WithClock(TweenClock.Real);
        _stage.Begin();

        Time.TimeScale = 0f;
        _stage.Advance(0.5);
        Assert.Equal((0f, 0.5f), (game, real));

        Time.TimeScale = 0.5f;
        _stage.Advance(0.5);
        // At half scale, 0.5 s of frames add only 0.25 s of game time, while the real-time tween
        // gets the full 0.5 s and ends.
        Assert.Equal((0.25f, 1f), (game, real));
    }

    [Fact]
    public void ColoursAndOtherValueTypesBlendWithoutClampingTheOvershoot()
    {
        var color = new Rendering.Color(0, 0, 0, 0);
        Tween.FromTo(c => color = c, color, Rendering.Color.White, 0.25f).WithEase(Ease.OutBack);
        double seconds = 0;
        // A double gets its blend function from the caller. It must accept t above 1: halfway
        // through, OutBack gives about 1.088, so the value is about 2.18.
        Tween.To(() => seconds, v => seconds = v, 2.0, 0.25f, static (a, b, t) => a + ((b - a) * t)).WithEase(Ease.OutBack);

        _stage.Begin();
        _stage.Advance(0.125);

        Assert.True(color.A > 1f, $"alpha {color.A} should overshoot 1");
        Assert.True(seconds > 2.0, $"{seconds} should overshoot 2");
    }

    /// <summary>
    /// Returns the tween's own type, so it can wrap a whole setup chain.
    /// </summary>
    private T Listen<T>(T tween)
        where T : Tween =>
        tween.WhenStarted(() => _events.Add("started"))
            .WhenCompleted(() => _events.Add("completed"))
            .WhenKilled(() => _events.Add("killed"));
}
