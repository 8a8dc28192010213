/*
 * Drives an iterator as a routine, with nested iterators on a stack whose top is the innermost.
 * RoutineScheduler checks IsReady, or WaitsForEndOfFrame late in the frame, and then calls Step,
 * which advances the top iterator until it yields something to wait for. SetWait turns that value
 * into a wait kind plus a frame, deadline or target for the next check to read. Stop may come from
 * outside or from the routine's own code, so Step looks at IsRunning again after the iterator
 * returns.
 */
using System.Collections;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// A running routine. It belongs to a component and stops when that component's object is destroyed or deactivated,
/// when it finishes, when it throws (the error is logged), or when <see cref="Stop"/> is called. A routine stopped
/// while it waits is disposed, innermost routine first, so its <c>finally</c> and <c>using</c> blocks release what
/// it holds.
/// </summary>
public sealed class RoutineHandle
{
    private readonly Stack<IEnumerator> _stack = new();
    private WaitKind _wait;
    /// <summary>
    /// On the game clock for GameTime and on the real clock for RealTime; the other waits leave an
    /// old value here.
    /// </summary>
    private double _deadline;
    private int _resumeFrame;
    private object? _waitTarget;
    /// <summary>
    /// True only while MoveNext is executing, which tells Stop to leave disposal to Step.
    /// </summary>
    private bool _stepping;

    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    private enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Until,
        While,
        Routine,
        Operation,
        Task,
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal bool WaitsForEndOfFrame => IsRunning && _wait == WaitKind.EndOfFrame;

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        // A routine that stops itself is disposed once its step has returned: an iterator cannot be disposed while
        // it runs.
        if (!_stepping)
        {
            DisposeStack();
        }
    }

    /// <summary>True when the routine's current wait is over (checked in the routine stage).</summary>
    internal bool IsReady()
    {
        if (!IsRunning)
        {
            return false;
        }

        // Routine, Operation and Task waits ignore _resumeFrame, so a target that is already done
        // can let the routine resume within the same frame. A faulted or cancelled task counts as
        // completed too, and its exception is not rethrown here. EndOfFrame is never ready in this
        // stage.
        return _wait switch
        {
            WaitKind.NextFrame => Time.FrameCount >= _resumeFrame,
            WaitKind.GameTime => Time.FrameCount >= _resumeFrame && Time.SinceStartPrecise >= _deadline,
            WaitKind.RealTime => Time.FrameCount >= _resumeFrame && Time.RealSinceStartPrecise >= _deadline,
            WaitKind.EndOfFrame => false,
            WaitKind.Until => Time.FrameCount >= _resumeFrame && ((Func<bool>)_waitTarget!)(),
            WaitKind.While => Time.FrameCount >= _resumeFrame && !((Func<bool>)_waitTarget!)(),
            WaitKind.Routine => !((RoutineHandle)_waitTarget!).IsRunning,
            WaitKind.Operation => ((IProgressOperation)_waitTarget!).IsDone,
            WaitKind.Task => ((Task)_waitTarget!).IsCompleted,
            _ => false,
        };
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step()
    {
        while (IsRunning)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            _stepping = true;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine on {Owner.GetType().Name} '{Owner.SceneObject.Name}' failed: {e}");
                IsRunning = false;
                // An iterator that threw has already run its own finally blocks, so only the
                // enclosing ones are left to dispose. The exception does not pass through them:
                // their catch blocks never see it.
                _stack.Pop();
                DisposeStack();
                return;
            }
            finally
            {
                _stepping = false;
            }

            // Stop was called during MoveNext; whatever was yielded is dropped.
            if (!IsRunning)
            {
                DisposeStack();
                return;
            }

            if (!more)
            {
                // The enclosing iterator continues in this same call, so neither entering nor
                // leaving a nested routine costs a frame.
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return;
                }

                continue;
            }

            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }

            SetWait(top.Current);
            return;
        }
    }

    private void DisposeStack()
    {
        // Popping before disposing means an iterator that fails in its cleanup is not tried again,
        // and the outer ones still get theirs.
        while (_stack.TryPop(out IEnumerator? routine))
        {
            try
            {
                (routine as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Error($"routine on {Owner.GetType().Name} '{Owner.SceneObject.Name}' failed while stopping: {e}");
            }
        }
    }

    private void SetWait(object? yielded)
    {
        // Holds timed and conditional waits to at least one frame: zero seconds yielded in frame
        // 10 resumes in frame 11, although the deadline has already passed.
        _resumeFrame = Time.FrameCount + 1;
        _waitTarget = null;
        switch (yielded)
        {
            case null:
                _wait = WaitKind.NextFrame;
                break;
            case WaitSeconds s:
                _wait = WaitKind.GameTime;
                _deadline = Time.SinceStartPrecise + s.Seconds;
                break;
            case WaitRealSeconds r:
                _wait = WaitKind.RealTime;
                _deadline = Time.RealSinceStartPrecise + r.Seconds;
                break;
            case WaitEndOfFrame:
                _wait = WaitKind.EndOfFrame;
                break;
            case WaitUntil u:
                _wait = WaitKind.Until;
                _waitTarget = u.Condition;
                break;
            case WaitWhile w:
                _wait = WaitKind.While;
                _waitTarget = w.Condition;
                break;
            // Unlike a nested iterator, the awaited routine stays independent: stopping the waiter
            // leaves it running.
            case RoutineHandle h:
                _wait = WaitKind.Routine;
                _waitTarget = h;
                break;
            case IProgressOperation op:
                _wait = WaitKind.Operation;
                _waitTarget = op;
                break;
            case Task t:
                _wait = WaitKind.Task;
                _waitTarget = t;
                break;
            // An unrecognised value, such as a yielded number, waits one frame just as null does.
            default:
                _wait = WaitKind.NextFrame;
                break;
        }
    }
}
