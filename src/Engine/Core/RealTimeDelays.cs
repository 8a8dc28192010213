namespace QuokkaHops.Engine.Core;

/// <summary>
/// Awaitable delays on the runtime's real clock (the manual clock in the headless host), completed in the
/// continuation stage so awaiting code resumes on the main thread.
/// </summary>
public sealed class RealTimeDelays
{
    private readonly List<(double Due, TaskCompletionSource Source)> _pending = [];
    private readonly List<TaskCompletionSource> _due = [];
    private readonly object _gate = new();

    /// <summary>A task that completes once <paramref name="seconds"/> of real time have passed.</summary>
    public Task Delay(double seconds)
    {
        var source = new TaskCompletionSource();
        lock (_gate)
        {
            _pending.Add((Time.RealSinceStartPrecise + Math.Max(0, seconds), source));
        }

        return source.Task;
    }

    /// <summary>
    /// Completes the delays that are due, outside the lock: continuations run inline here, and a delay one of them
    /// asks for waits for the next frame, so a loop of zero delays cannot hold the frame forever.
    /// </summary>
    internal void CompleteDue()
    {
        double now = Time.RealSinceStartPrecise;
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now)
                {
                    _due.Add(_pending[i].Source);
                    _pending.RemoveAt(i);
                    i--;
                }
            }
        }

        foreach (TaskCompletionSource source in _due)
        {
            source.TrySetResult();
        }

        _due.Clear();
    }

    internal void CancelAll()
    {
        lock (_gate)
        {
            foreach ((double _, TaskCompletionSource source) in _pending)
            {
                source.TrySetCanceled();
            }

            _pending.Clear();
        }
    }
}
