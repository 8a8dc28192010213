/*
 * Checks how tweens end early: by Kill with or without completion, by KillAll on a target or id,
 * by destruction of the target, and by an exception in user code. Tests make tweens through the
 * static Tween methods, call Begin to show the start, advance some frames and then end the tween.
 * Listen records the lifecycle events in the shared list, so a test can check their order and that
 * none repeats. Further frames after a kill show that nothing moves any more.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class KillTests : IDisposable
{
    private readonly TweenStage _stage = new();
    private readonly List<string> _events = [];

    public void Dispose() => _stage.Dispose();

    /// <summary>
    /// A quarter of the way from 0 to 10 is 2.5, which a plain kill keeps; completing jumps to 10
    /// and adds the completed event before the killed one.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, new[] { "started", "killed" })]
    [InlineData(true, 10f, new[] { "started", "completed", "killed" })]
    public void KillingStopsWhereItIsOrJumpsToTheEnd(bool complete, float expected, string[] events)
    {
        float value = 0;
        Tween tween = Listen(Tween.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear));
        _stage.Begin();
        _stage.Advance(0.25);

        tween.Kill(complete);
        // The second kill must do nothing, otherwise the events would appear twice.
        tween.Kill(complete);
        _stage.Advance(1);

        Assert.Equal(expected, value);
        Assert.Equal(events, _events);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void CompletingASequenceRunsTheCallbacksItSkipsInOrderAndEndsItsTweens()
    {
        float value = 0;
        TweenSequence sequence = Listen(Tween.Sequence()
            .Then(() => _events.Add("first"))
            .Then(Tween.To(() => value, v => value = v, 10f, 1f))
            .Then(() => _events.Add("second"))
            .ThenWait(1)
            .Then(() => _events.Add("third")));
        _stage.Begin();

        // Only the start frame has run, so completion must still take the tween to 10 and run the
        // callbacks behind it, before the completed event.
        sequence.Kill(complete: true);

        Assert.Equal(10f, value);
        Assert.Equal(["started", "first", "second", "third", "completed", "killed"], _events);
    }

    [Fact]
    public void ACallbackCompletingItsOwnSequenceStillRunsTheCallbacksThatFrameReachedFirst()
    {
        // The callback captures this variable before it is assigned; that works because it first
        // runs in Advance, when the sequence is stored.
        TweenSequence sequence = null!;
        sequence = Listen(Tween.Sequence()
            .At(0.05f, () =>
            {
                _events.Add("first");
                sequence.Kill(complete: true);
            })
            .At(0.1f, () => _events.Add("second"))
            .At(1f, () => _events.Add("third")));
        _stage.Begin();

        // One frame of 0.125 s passes both 0.05 and 0.1, so "second" is already due when "first"
        // completes the sequence. It must run once, and before "third", which only the completion
        // reaches.
        _stage.Advance(0.125);

        Assert.Equal(["started", "first", "second", "third", "completed", "killed"], _events);
    }

    [Fact]
    public void CompletingAnEndlessYoyoFinishesTheCurrentPass()
    {
        float value = 0;
        Tween tween = Tween.To(() => value, v => value = v, 10f, 1f).WithEase(Ease.Linear).WithLoops(-1, LoopMode.Yoyo);
        _stage.Begin();
        _stage.Advance(1.25);
        // The second pass runs backwards, so 0.25 s into it the value is 10 - 2.5.
        Assert.Equal(7.5f, value);

        tween.Kill(complete: true);

        // An endless tween has no last pass to jump to. Completion ends the pass under way, and a
        // backward one ends at the start value.
        Assert.Equal(0f, value);
    }

    [Fact]
    public void KillAllFindsATargetsTweensInsideSequencesAndByIdWhileOthersPlayOn()
    {
        SceneObject button = _stage.Spawn("button");
        Transform other = _stage.Spawn("other").Transform;
        Tween grow = button.Transform.TweenLocalScale(Vector3.One * 2, 1f);
        TweenSequence sequence = Tween.Sequence().Then(button.Transform.TweenLocalPosition(Vector3.One, 1f)).ThenWait(1f);
        Tween elsewhere = other.TweenLocalScale(Vector3.One * 2, 1f);
        Tween named = Tween.FromTo(_ => { }, 0f, 1f, 1f).WithTarget("pulse");
        _stage.Begin();

        // The tweens were made from the button's Transform, yet the SceneObject finds them. The
        // count of 2 is the scale tween plus the position tween inside the sequence.
        Assert.Equal(2, Tween.KillAll(button));
        // A new string instance with the same characters, so the id has to match by equality and
        // not by reference.
        Assert.Equal(1, Tween.KillAll(new string("pulse".AsSpan())));

        Assert.False(grow.IsPlaying);
        Assert.False(named.IsPlaying);
        Assert.True(sequence.IsPlaying);
        Assert.True(elsewhere.IsPlaying);
        _stage.Advance(0.5);
        // The sequence plays on for its wait, but the tween killed inside it no longer moves the
        // button.
        Assert.Equal(Vector3.Zero, button.Transform.LocalPosition);
    }

    [Fact]
    public void DestroyingTheTargetKillsItsTweenAndRaisesTheKillEvent()
    {
        SceneObject label = _stage.Spawn("label");
        Bare component = label.GetComponent<Bare>()!;
        int writes = 0;
        Tween tween = Listen(Tween.FromTo(_ => writes++, 0f, 1f, 1f).WithTarget(component));
        _stage.Begin();
        _stage.Advance(0.25);

        SceneObject.Destroy(label);
        _stage.Advance(0.125);
        // Counted one frame after the destroy call, so the check covers only the frames that
        // follow.
        int writesWhenDestroyed = writes;
        _stage.Advance(0.5);

        Assert.False(tween.IsPlaying);
        Assert.Equal(writesWhenDestroyed, writes);
        // Losing the target counts as a plain kill: there is no completed event.
        Assert.Equal(["started", "killed"], _events);
        Assert.Equal(0, _stage.Runner!.Count);
    }

    [Fact]
    public void AFailingSetterStopsOnlyThatTweenAndAFailingCallbackIsLoggedAndSkipped()
    {
        float fine = 0;
        Tween.To(() => 0f, _ => throw new InvalidOperationException("broken setter"), 1f, 1f).WithTarget("broken");
        _ = Tween.Sequence()
            .Then(() => throw new InvalidOperationException("broken callback"))
            .Then(() => _events.Add("next callback"));
        Tween.To(() => fine, v => fine = v, 1f, 0.25f);
        // Setting up the tweens must log nothing; both failures belong to the frames below.
        Assert.Empty(TweenStage.Errors());

        _stage.Begin();
        _stage.Advance(0.25);

        Assert.Equal(1f, fine);
        Assert.Equal(["next callback"], _events);
        List<string> errors = TweenStage.Errors();
        // Three frames have run but the setter failed only once, which shows that its tween was
        // stopped after the first exception.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("tween of broken failed and was stopped") && e.Contains("broken setter"));
        Assert.Contains(errors, e => e.Contains("sequence callback failed") && e.Contains("broken callback"));
    }

    /// <summary>
    /// Generic so that a sequence or value tween keeps its own type through the chain.
    /// </summary>
    private T Listen<T>(T tween)
        where T : Tween =>
        tween.WhenStarted(() => _events.Add("started"))
            .WhenCompleted(() => _events.Add("completed"))
            .WhenKilled(() => _events.Add("killed"));
}
