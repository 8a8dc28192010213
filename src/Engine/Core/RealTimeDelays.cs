namespace QuokkaHops.Engine.Core;

/// <summary>
/// Awaitable delays on the runtime's real clock (the manual clock in the headless host), completed in the
/// continuation stage so awaiting code resumes on the main thread.
/// </summary>
public sealed class RealTimeDelays
{
    private readonly List<(double Due, TaskCompletionSource Source)> _pending = [];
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

    internal void CompleteDue()
    {
        double now = Time.RealSinceStartPrecise;
        lock (_gate)
        {
            for (int i = 0; i < _pending.Count; i++)
            {
                if (_pending[i].Due <= now)
                {
                    _pending[i].Source.TrySetResult();
                    _pending.RemoveAt(i);
                    i--;
                }
            }
        }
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
