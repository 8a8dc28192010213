/*
 * Tests routines: when they start, which frame each kind of wait resumes in, and what stops them.
 * A routine is an IEnumerator started on a component; the tests mostly use one Bare owner, which
 * writes nothing to the journal. Waits records the frame number after each wait it was given, so
 * the expected lists read as frame numbers. StartRoutine runs the body up to its first wait before
 * it returns, so the first recorded number comes from a later frame.
 */
using System.Collections;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld().Start();
    private readonly Bare _owner;
    /// <summary>
    /// Shared by all routines a test starts through Waits, so three routines resuming in frame 1
    /// give three entries of 1.
    /// </summary>
    private readonly List<int> _resumedAt = [];

    public RoutineTests() => _owner = _world.Spawn<Bare>("Owner");

    public void Dispose() => _world.Dispose();

    /// <summary>Yields each wait in turn, noting the frame it resumed in.</summary>
    private IEnumerator Waits(params object?[] waits)
    {
        foreach (object? wait in waits)
        {
            yield return wait;
            _resumedAt.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstWaitAndThenOncePerFrame()
    {
        bool started = false;
        RoutineHandle handle = _owner.StartRoutine(Body());

        Assert.True(started);
        Assert.Empty(_resumedAt);
        _world.Frames(3);
        Assert.Equal([1, 2, 3], _resumedAt);
        // The third resumption leaves the loop, so the routine ends within frame 3 and needs no
        // further frame to be seen as finished.
        Assert.False(handle.IsRunning);

        IEnumerator Body()
        {
            started = true;
            for (int i = 0; i < 3; i++)
            {
                yield return null;
                _resumedAt.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void GameTimeWaitsHoldUnderTimeScaleZeroWhileRealTimeWaitsGoOn()
    {
        var steps = new List<int>();
        HookProbe probe = _world.Spawn<HookProbe>("P");
        probe.AfterHook = hook =>
        {
            if (hook == "physics step")
            {
                steps.Add(Time.FrameCount);
            }
        };
        var game = new List<int>();
        var real = new List<int>();
        _owner.StartRoutine(Note(new WaitSeconds(0.05f), game));
        _owner.StartRoutine(Note(new WaitRealSeconds(0.05f), real));

        Time.TimeScale = 0f;
        _world.Frames(10);
        Assert.Empty(game);
        // The real-time wait runs on at time scale zero: with 0.02 s frames, 0.05 s is first
        // reached in the third.
        Assert.Equal([3], real);
        Assert.Empty(steps);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(10, _world.Journal.Lines.Count(l => l == "P.frame"));

        Time.TimeScale = 1f;
        _world.Frames(3);
        // The ten stopped frames added no game time, so the wait needs three more at normal speed
        // and ends in frame 13.
        Assert.Equal([13], game);
        Assert.Equal([11, 12, 13], steps);

        IEnumerator Note(object wait, List<int> into)
        {
            yield return wait;
            into.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void WaitingForTheEndOfTheFrameResumesAfterDrawingInTheSameFrame()
    {
        var order = new List<string>();
        _world.Runtime.AddSystem(FrameStage.Draw, new Recording(order, "draw"));
        _world.Runtime.AddSystem(FrameStage.AfterFrame, new Recording(order, "after frame"));
        HookProbe probe = _world.Spawn<HookProbe>("P");
        probe.AfterHook = hook =>
        {
            if (hook == "frame" && Time.FrameCount == 2)
            {
                order.Add("frame");
                probe.StartRoutine(AtEnd());
            }
        };

        _world.Frames(3);

        // The routine starts in the frame hook of frame 2 and resumes after that frame's drawing
        // but before its AfterFrame systems. Its second wait begins at the end of frame 2 and must
        // last until the end of frame 3 instead of finishing at once.
        Assert.Equal(
            ["draw", "after frame", "frame", "draw", "end of frame 2", "after frame", "draw", "end of frame 3", "after frame"],
            order);

        IEnumerator AtEnd()
        {
            yield return WaitEndOfFrame.Instance;
            order.Add($"end of frame {Time.FrameCount}");
            yield return WaitEndOfFrame.Instance;
            order.Add($"end of frame {Time.FrameCount}");
        }
    }

    [Fact]
    public void ConditionWaitsResumeInTheFirstFrameTheirConditionAllows()
    {
        bool open = false;
        // The two waits test opposite conditions on the same flag, so opening it ends the first
        // and holds the second.
        _owner.StartRoutine(Waits(new WaitUntil(() => open), new WaitWhile(() => open)));

        _world.Frames(3);
        Assert.Empty(_resumedAt);

        open = true;
        _world.Frames(3);
        // Opened before frame 4, the first wait ends there; the second then holds through frames 5
        // and 6 until the flag is closed for frame 7.
        Assert.Equal([4], _resumedAt);

        open = false;
        _world.Frames(1);
        Assert.Equal([4, 7], _resumedAt);
    }

    [Fact]
    public void ARoutineCanWaitForAnotherRoutine()
    {
        int innerDone = 0;
        RoutineHandle inner = _owner.StartRoutine(Inner());
        _owner.StartRoutine(Waits(inner));

        _world.Frames(5);

        Assert.Equal(3, innerDone);
        int resumed = Assert.Single(_resumedAt);
        // The inner routine ends in frame 3; the outer may resume in that frame or the next, and
        // either is accepted.
        Assert.InRange(resumed, innerDone, innerDone + 1);

        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            yield return null;
            innerDone = Time.FrameCount;
        }
    }

    [Fact]
    public void ARoutineCanWaitForAnOperationAndForATask()
    {
        var operation = new FakeOperation();
        var task = new TaskCompletionSource();
        _owner.StartRoutine(Waits(operation, task.Task));

        _world.Frames(2);
        Assert.Empty(_resumedAt);

        // Finished between frames, the operation is noticed in frame 3. Frame 4 then passes with
        // the routine waiting for the task, which is completed before frame 5.
        operation.IsDone = true;
        _world.Frames(2);
        Assert.Equal([3], _resumedAt);

        task.SetResult();
        _world.Frames(1);
        Assert.Equal([3, 5], _resumedAt);
    }

    [Fact]
    public void NestedEnumeratorsRunInlineAndTheirWaitsCount()
    {
        var order = new List<string>();
        _owner.StartRoutine(Outer());

        _world.Frames(4);

        // Entering a nested enumerator costs no frame: outer and inner both run in frame 0, and
        // the deeper one starts in frame 1. Leaving costs none either, so "inner 2" and "outer 2"
        // share a frame. Only the yielded nulls move the number on.
        Assert.Equal(["outer 0", "inner 0", "inner 1", "inner 2", "outer 2", "outer 3"], order);

        IEnumerator Outer()
        {
            order.Add($"outer {Time.FrameCount}");
            yield return Inner();
            order.Add($"outer {Time.FrameCount}");
            yield return null;
            order.Add($"outer {Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            order.Add($"inner {Time.FrameCount}");
            yield return null;
            order.Add($"inner {Time.FrameCount}");
            yield return Deeper();
        }

        IEnumerator Deeper()
        {
            yield return null;
            order.Add($"inner {Time.FrameCount}");
        }
    }

    [Fact]
    public void HandlesStopTheirRoutine()
    {
        RoutineHandle byHandle = _owner.StartRoutine(Waits(null, null, null));
        RoutineHandle byOwner = _owner.StartRoutine(Waits(null, null, null));
        RoutineHandle byStopAll = _owner.StartRoutine(Waits(null, null, null));
        _world.Frames(1);
        Assert.Equal([1, 1, 1], _resumedAt);

        byHandle.Stop();
        _owner.StopRoutine(byOwner);
        _world.Frames(1);
        // Two of the three routines were stopped, each by a different call, so frame 2 adds a
        // single entry from the one left.
        Assert.Equal([1, 1, 1, 2], _resumedAt);

        _owner.StopAllRoutines();
        _world.Frames(2);
        Assert.Equal([1, 1, 1, 2], _resumedAt);
        Assert.False(byHandle.IsRunning || byOwner.IsRunning || byStopAll.IsRunning);
        // Stopped routines must also leave the runtime's own count, not just report that they no
        // longer run.
        Assert.Equal(0, _world.Runtime.Routines.Count);
    }

    [Fact]
    public void ARoutineStoppedWhileItWaitsRunsItsCleanUpInnermostFirst()
    {
        var cleaned = new List<string>();
        Bare other = _world.Spawn<Bare>("Other");
        Bare third = _world.Spawn<Bare>("Third");
        RoutineHandle byHandle = _owner.StartRoutine(Holding("handle", cleaned, Holding("handle inner", cleaned, null)));
        other.StartRoutine(Holding("destroyed", cleaned, null));
        third.StartRoutine(Holding("deactivated", cleaned, null));
        // Declared ahead of its value because StopsItself captures it. The body first reads it
        // after its first wait, in frame 1, when StartRoutine has long returned the handle.
        RoutineHandle selfStopped = null!;
        selfStopped = _owner.StartRoutine(Holding("self", cleaned, StopsItself()));
        RoutineHandle failed = _owner.StartRoutine(Holding("outer of a failure", cleaned, Fails()));
        _world.Frames(1);
        // Stopping itself and throwing both happen in the nested routine in frame 1, and both must
        // release what the outer routine holds.
        Assert.Equal(["self", "outer of a failure"], cleaned);

        byHandle.Stop();
        // The second stop must do nothing, or the clean-up would be listed twice.
        byHandle.Stop();
        SceneObject.Destroy(other.SceneObject);
        third.SceneObject.SetActive(false);
        _world.Frames(1);

        // The stopped handle cleans up at once, inner before outer. Deactivation follows directly,
        // while the destroyed object, although asked for earlier, is cleaned up last because
        // Destroy waits for the end of the frame.
        Assert.Equal(["self", "outer of a failure", "handle inner", "handle", "deactivated", "destroyed"], cleaned);
        Assert.False(selfStopped.IsRunning || failed.IsRunning);

        IEnumerator StopsItself()
        {
            yield return null;
            selfStopped.Stop();
            yield return null;
        }
    }

    private static IEnumerator Fails()
    {
        yield return null;
        throw new InvalidOperationException("a routine that fails on its second step");
    }

    /// <summary>Holds a resource across its waits (or across a nested routine) and notes when it is released.</summary>
    private static IEnumerator Holding(string name, List<string> cleaned, IEnumerator? nested)
    {
        // In an iterator this is disposed when the body ends or when the enumerator is disposed. A
        // routine dropped halfway without disposing its enumerator would therefore leave no entry.
        using var resource = new Released(() => cleaned.Add(name));
        // With no nested routine this yields null and is an ordinary wait of one frame.
        yield return nested;
        yield return null;
        yield return null;
    }

    private sealed class Released(Action onDispose) : IDisposable
    {
        public void Dispose() => onDispose();
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivatedOrDestroyedAndDoNotComeBack()
    {
        Bare other = _world.Spawn<Bare>("Other");
        RoutineHandle onDeactivated = _owner.StartRoutine(Waits(null, null, null, null));
        RoutineHandle onDestroyed = other.StartRoutine(Waits(null, null, null, null));
        _world.Frames(1);
        Assert.Equal([1, 1], _resumedAt);

        _owner.SceneObject.SetActive(false);
        SceneObject.Destroy(other.SceneObject);
        _world.Frames(1);
        _owner.SceneObject.SetActive(true);
        _world.Frames(2);

        // The extra 2 comes from the destroyed object, whose routine still runs in the frame that
        // ends with its removal. The deactivated owner's routine stopped at once, and switching
        // the owner on again does not revive it.
        Assert.Equal([1, 1, 2], _resumedAt);
        Assert.False(onDeactivated.IsRunning);
        Assert.False(onDestroyed.IsRunning);
    }

    [Fact]
    public void ARoutineStartedOnAnInactiveObjectDoesNotRun()
    {
        _owner.SceneObject.SetActive(false);
        bool ran = false;

        // The body is not entered even up to its first wait, yet the caller still gets a handle
        // that it can ask.
        RoutineHandle handle = _owner.StartRoutine(Body());
        _owner.SceneObject.SetActive(true);
        _world.Frames(2);

        Assert.False(ran);
        Assert.False(handle.IsRunning);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    [Fact]
    public void ARoutineThatThrowsIsLoggedAndStopsAlone()
    {
        _owner.StartRoutine(Failing());
        _owner.StartRoutine(Waits(null, null));

        _world.Frames(3);

        // The other routine has the same owner and resumes in frame 1, where the first one fails,
        // and again in frame 2.
        Assert.Equal([1, 2], _resumedAt);
        string error = Assert.Single(TestWorld.Errors());
        Assert.StartsWith("routine on Bare 'Owner' failed: ", error, StringComparison.Ordinal);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine fails on purpose");
        }
    }

    /// <summary>
    /// Adds its label when its stage runs, which places the drawing and AfterFrame stages in the
    /// same list as the routine's own entries.
    /// </summary>
    private sealed class Recording(List<string> order, string label) : IFrameSystem
    {
        public void Run(Runtime runtime) => order.Add(label);
    }
}
