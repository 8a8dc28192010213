using System.Runtime.CompilerServices;

namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// Awaits a tween: done once the tween is not playing. Waiting listens for the tween's kill (which also follows its
/// completion) and resumes right there; cancelling <see cref="Cancellation"/> kills the tween with completion, and the
/// await then throws <see cref="OperationCanceledException"/>. The waiter is itself awaitable.
/// </summary>
public readonly struct TweenWaiter(Tween tween, CancellationToken cancellation) : ICriticalNotifyCompletion
{
    public Tween Tween { get; } = tween ?? throw new ArgumentNullException(nameof(tween));

    public CancellationToken Cancellation { get; } = cancellation;

    public bool IsCompleted => !Tween.IsPlaying;

    public TweenWaiter GetAwaiter() => this;

    public void GetResult() => Cancellation.ThrowIfCancellationRequested();

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        if (!Tween.IsPlaying)
        {
            continuation();
            return;
        }

        new KillWait(Tween, continuation).Listen(Cancellation);
    }

    public void UnsafeOnCompleted(Action continuation) => OnCompleted(continuation);

    /// <summary>One pending await: the kill handler and the cancellation registration it must release.</summary>
    private sealed class KillWait(Tween tween, Action continuation)
    {
        private CancellationTokenRegistration _registration;

        public void Listen(CancellationToken cancellation)
        {
            tween.Killed += OnKilled;
            if (cancellation.CanBeCanceled)
            {
                // Cancellation may come from another thread; the kill then runs on the awaiting (main) thread.
                _registration = cancellation.Register(
                    static state => ((Tween)state!).Kill(complete: true), tween, useSynchronizationContext: true);
            }
        }

        private void OnKilled()
        {
            tween.Killed -= OnKilled;
            // Unregister, unlike Dispose, never waits for a cancellation callback that is running (it may be ours).
            _registration.Unregister();
            continuation();
        }
    }
}
