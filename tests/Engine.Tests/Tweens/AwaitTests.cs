/*
 * Checks the ways to wait for a tween: awaiting it, awaiting a TweenWaiter with a cancellation
 * token, and yielding it from a routine. The waits are set up before the stage runs its first
 * frame; the tween then ends, is killed or is cancelled, and the task or log shows whether the
 * waiter went on. xUnit builds a new instance for each test, so no stage is shared.
 */
using System.Collections;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class AwaitTests : IDisposable
{
    private readonly TweenStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void AwaitingResumesInTheFrameTheTweenEndsOrAtOnceWhenItIsNotPlaying()
    {
        Tween tween = Tween.FromTo(_ => { }, 0f, 1f, 0.5f);
        Tween paused = Tween.FromTo(_ => { }, 0f, 1f, 0.5f);
        paused.Pause();
        var resumed = new List<int>();

        Task waiting = Wait(tween);
        Task notWaiting = Wait(paused);
        // A paused tween is not playing, so the await finishes inside the call, before a frame has
        // run.
        Assert.True(notWaiting.IsCompletedSuccessfully);

        _stage.Begin();
        int started = Time.FrameCount;
        _stage.Advance(1);

        Assert.True(waiting.IsCompletedSuccessfully);
        // The 0 was recorded before the first frame. The other tween lasts 0.5 s, which is four
        // frames of 1/8 s after the one that showed its start, so it must not resume at the end of
        // the eight frames run.
        Assert.Equal([0, started + 4], resumed);

        async Task Wait(Tween t)
        {
            await t;
            resumed.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void AKillWithoutCompletionAlsoResumesTheAwait()
    {
        float value = 0;
        Tween tween = Tween.To(() => value, v => value = v, 1f, 1f);
        Task waiting = Wait();
        _stage.Begin();

        tween.Kill();

        // No frame runs after the kill, so Kill itself has to release the waiter.
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(0f, value);

        async Task Wait() => await new TweenWaiter(tween, CancellationToken.None);
    }

    [Fact]
    public void CancellingKillsTheTweenWithCompletionAndTheAwaitThrows()
    {
        float value = 0;
        int completed = 0;
        Tween tween = Tween.To(() => value, v => value = v, 1f, 1f).WhenCompleted(() => completed++);
        using var cancel = new CancellationTokenSource();
        Task waiting = Wait(cancel.Token);
        _stage.Begin();
        _stage.Advance(0.25);

        cancel.Cancel();
        _stage.Advance(0.125);

        Assert.True(waiting.IsCanceled);
        // Left alone, the tween would have played only 0.375 s of its 1 s, so the end value and
        // the single completion come from the cancellation.
        Assert.Equal((1f, 1), (value, completed));
        Assert.False(tween.IsPlaying);

        async Task Wait(CancellationToken token) => await new TweenWaiter(tween, token);
    }

    [Fact]
    public void ARoutineCanWaitForASequence()
    {
        var log = new List<string>();
        Bare owner = _stage.Spawn("popup").GetComponent<Bare>()!;
        TweenSequence entrance = Tween.Sequence().ThenWait(0.5f).Then(() => log.Add("entrance done"));
        owner.StartRoutine(ShowAfter(entrance));

        _stage.Begin();
        _stage.Advance(1);

        Assert.Equal(["entrance done", "message shown"], log);

        IEnumerator ShowAfter(Tween running)
        {
            yield return running;
            log.Add("message shown");
        }
    }
}
