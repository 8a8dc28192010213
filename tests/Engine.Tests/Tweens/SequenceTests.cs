/*
 * Checks sequences: where Then, ThenWait and At place their steps, when callbacks run, how loops
 * treat them, and which setups are refused. A sequence is built first, with times counted from its
 * own start; Begin then runs the frame at time zero and Advance moves on in frames of 1/8 s.
 * Callbacks write to a shared log, so order and repeats can be compared as one list. Tweens inside
 * a sequence are driven by it, which is why several tests look at clocks, loops and control of
 * nested ones.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class SequenceTests : IDisposable
{
    private readonly TweenStage _stage = new();
    private readonly List<string> _log = [];

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void CallbacksRunInTimeOrderAfterTheStartEvenWhenOneFrameJumpsOverSeveral()
    {
        // Then places a step at the current end, so the stars fall at 0.05 and 0.1 s, while At
        // takes a time from the start. "star 0" is added last but is due first, at 0.02 s.
        TweenSequence reveal = Tween.Sequence()
            .WhenStarted(() => _log.Add("shown"))
            .ThenWait(0.05f).Then(() => _log.Add("star 1"))
            .ThenWait(0.05f).Then(() => _log.Add("star 2"))
            .At(0.125f, () => _log.Add("star 3"))
            .At(0.25f, () => _log.Add("star 4"))
            .At(0.02f, () => _log.Add("star 0"));

        _stage.Begin();
        Assert.Equal(["shown"], _log);

        _stage.Advance(0.125);
        // The frame ends exactly at 0.125 s, and a callback due at that very time is included.
        Assert.Equal(["shown", "star 0", "star 1", "star 2", "star 3"], _log);

        _stage.Advance(0.125);
        Assert.Equal(["shown", "star 0", "star 1", "star 2", "star 3", "star 4"], _log);
        Assert.False(reveal.IsPlaying);
    }

    [Fact]
    public void TweensAtTimeZeroRunSideBySideAndTheCallbackAfterThemRunsOnceAtTheEnd()
    {
        Transform scaled = _stage.Spawn("popup").Transform;
        // A value the tween cannot produce, so the 0 below proves that the setter was called.
        float alpha = -1;
        TweenSequence open = Tween.Sequence()
            .At(0, scaled.TweenLocalScale(new Vector3(0.6f, 0.6f, 1), Vector3.One, 0.2f).WithEase(Ease.OutBack))
            .At(0, Tween.FromTo(a => alpha = a, 0f, 1f, 0.2f))
            .Then(() => _log.Add($"done at scale {scaled.LocalScale.X}, alpha {alpha}"));

        // No frame has run: tweens with a given start show it as soon as they are made.
        Assert.Equal((0.6f, 0f), (scaled.LocalScale.X, alpha));
        // Both start at zero, so the length is the longer of the two and not their sum of 0.4 s.
        Assert.Equal(0.2f, open.Duration);

        _stage.Begin();
        _stage.Advance(0.125);
        Assert.Empty(_log);

        _stage.Advance(0.5);
        Assert.Equal(["done at scale 1, alpha 1"], _log);
        Assert.False(open.IsPlaying);
    }

    [Fact]
    public void AnEmptySequenceStillRunsItsCallbackAndCompletes()
    {
        TweenSequence swap = Tween.Sequence().Then(() => _log.Add("callback")).WhenCompleted(() => _log.Add("completed"));

        _stage.Begin();

        // The length is zero, so the start frame also has to finish the sequence.
        Assert.Equal(["callback", "completed"], _log);
        Assert.False(swap.IsPlaying);
    }

    [Fact]
    public void AppendedTweensReadTheirStartWhenTheyAreReached()
    {
        float value = 0;
        Tween.Sequence()
            .Then(Tween.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear))
            .Then(Tween.To(() => value, v => value = v, 20f, 1f).WithEase(Ease.Linear));

        _stage.Begin();
        _stage.Advance(1.5);

        // The second tween reads 10 when it is reached at 1 s and is halfway to 20. Had it read
        // its start when made, it would go from 0 and stand at 10.
        Assert.Equal(15f, value);
    }

    [Fact]
    public void ACallbackCanDestroyTheTargetAndKillItsOwnSequence()
    {
        SceneObject text = _stage.Spawn("score text");
        float y = 40;
        TweenSequence rise = null!;
        // The end value is worked out here, while y is 40, so it stays at 140.
        rise = Tween.Sequence()
            .Then(Tween.To(() => y, v => y = v, y + 100, 1f))
            .ThenWait(1f)
            .Then(() =>
            {
                SceneObject.Destroy(text);
                rise.Kill();
            })
            .WhenCompleted(() => _log.Add("completed"))
            .WhenKilled(() => _log.Add("killed"));

        _stage.Begin();
        _stage.Advance(1);
        Assert.Equal(140f, y);
        Assert.True(text.IsAlive);

        _stage.Advance(1);
        Assert.False(text.IsAlive);
        Assert.False(rise.IsPlaying);
        // The callback sits at the very end of the sequence, yet its kill comes first, so no
        // completion may follow.
        Assert.Equal(["killed"], _log);
    }

    [Fact]
    public void RestartPassesRewindAndRepeatStartCallbacksWhileYoyoPassesTurnWithoutRepeats()
    {
        float restartValue = 0;
        float yoyoValue = 0;
        var restartLog = new List<string>();
        var yoyoLog = new List<string>();
        // One pass lasts 1 s: a wait of 0.5 s, then the tween for 0.5 s. Two passes end at 2 s.
        Tween.Sequence()
            .At(0, () => restartLog.Add("start"))
            .ThenWait(0.5f)
            .Then(Tween.FromTo(v => restartValue = v, 0f, 1f, 0.5f).WithEase(Ease.Linear))
            .Then(() => restartLog.Add("end"))
            .WithLoops(2, LoopMode.Restart);
        Tween.Sequence()
            .At(0, () => yoyoLog.Add("start"))
            .ThenWait(0.5f)
            .Then(Tween.FromTo(v => yoyoValue = v, 0f, 1f, 0.5f).WithEase(Ease.Linear))
            .Then(() => yoyoLog.Add("end"))
            .WithLoops(2, LoopMode.Yoyo);

        _stage.Begin();
        _stage.Advance(1.25);
        // At 1.25 s the restarted pass is 0.25 s in, still waiting, so its value was rewound to 0.
        // The yoyo pass is at 1 - 0.25 = 0.75 s, halfway through the tween.
        Assert.Equal((0f, 0.5f), (restartValue, yoyoValue));

        _stage.Advance(1);
        Assert.Equal(["start", "end", "start", "end"], restartLog);
        // The yoyo meets "end" at the turn and runs it once, then meets "start" again on the way
        // back.
        Assert.Equal(["start", "end", "start"], yoyoLog);
        Assert.Equal((1f, 0f), (restartValue, yoyoValue));
    }

    [Fact]
    public void ANestedSequenceRunsItsCallbacksAgainOnlyWhenARepeatedPassReachesIt()
    {
        TweenSequence inner = Tween.Sequence()
            .Then(() => _log.Add("inner start"))
            .ThenWait(0.25f)
            .Then(() => _log.Add("inner end"));
        Tween.Sequence().ThenWait(0.5f).Then(inner).WithLoops(2);

        _stage.Begin();
        _stage.Advance(1);
        // The outer pass lasts 0.75 s, so at 1 s the second one is 0.25 s in and has not reached
        // the inner sequence at 0.5 s.
        Assert.Equal(["inner start", "inner end"], _log);

        _stage.Advance(0.5);
        Assert.Equal(["inner start", "inner end", "inner start", "inner end"], _log);
    }

    [Fact]
    public void ASequenceOnRealTimeDrivesItsTweensWhileTheGameIsPaused()
    {
        float value = 0;
        // Only the sequence is given the real clock; the tween inside has to follow it. After 0.5
        // s it has played 0.25 of its 0.5 s.
        Tween.Sequence().ThenWait(0.25f).Then(Tween.To(() => value, v => value = v, 1f, 0.5f).WithEase(Ease.Linear)).WithClock(TweenClock.Real);
        Time.TimeScale = 0f;

        _stage.Begin();
        _stage.Advance(0.5);

        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void SettingUpOrControllingATweenTheWrongWayFailsWithAClearMessage()
    {
        TweenSequence outer = Tween.Sequence();
        TweenSequence inner = Tween.Sequence();
        // This makes inner a child of outer, which the checks on loops in the nesting, second
        // parents and direct control rely on.
        outer.Then(inner);
        Tween endless = Tween.FromTo(_ => { }, 0f, 1f, 1f).WithLoops(-1);
        Tween killed = Tween.FromTo(_ => { }, 0f, 1f, 1f);
        killed.Kill();

        // Assert.Throws accepts the exact exception type only, so a derived one such as
        // ArgumentOutOfRangeException would fail here.
        Assert.Contains("contain itself", Assert.Throws<ArgumentException>(() => inner.Then(outer)).Message);
        Assert.Contains("already part of a sequence", Assert.Throws<ArgumentException>(() => Tween.Sequence().Then(inner)).Message);
        Assert.Contains("loops forever", Assert.Throws<ArgumentException>(() => outer.Then(endless)).Message);
        Assert.Contains("was killed", Assert.Throws<ArgumentException>(() => outer.Then(killed)).Message);
        Assert.Contains("belongs to the sequence", Assert.Throws<InvalidOperationException>(inner.Restart).Message);
        Assert.Contains("belongs to the sequence", Assert.Throws<InvalidOperationException>(() => inner.Loops = 2).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.FromTo(_ => { }, 0f, 1f, -1f));
        // Zero passes are refused, whereas -1 was accepted above as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => endless.Loops = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => outer.At(-0.5f, () => { }));
    }

    [Fact]
    public void StartingATweenWithoutTheRunnerInstalledSaysHowToInstallIt()
    {
        // The stage from the field has a runner installed, so it must go before the bare one is
        // made. xUnit disposes it again after the test, so a second Dispose has to be harmless.
        _stage.Dispose();
        using var bare = new TweenStage(install: false);

        var error = Assert.Throws<InvalidOperationException>(() => Tween.Sequence());

        Assert.Contains("TweenRunner.Install", error.Message);
    }
}
