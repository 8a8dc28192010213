using System.Runtime.CompilerServices;
using QuokkaHops.Engine.Tweens;

namespace mfw.Extension;

public static class TweenAwaitExtensions
{
    /// <summary>Lets code await a tween; cancelling the token kills the tween with completion.</summary>
    public static TweenAwaiter ToAwaiter(this Tween tween, CancellationToken cancellationToken) => new(tween, cancellationToken);
}

/// <summary>
/// The game's awaiter of a tween and a cancellation token: completed when the tween is not playing; waiting resumes
/// when the tween is killed; getting the result throws when the token was cancelled. It can itself be awaited.
/// </summary>
public readonly struct TweenAwaiter(Tween tween, CancellationToken cancellationToken) : ICriticalNotifyCompletion
{
    private readonly TweenWaiter _waiter = new(tween, cancellationToken);

    public Tween Tween => _waiter.Tween;

    public CancellationToken CancellationToken => _waiter.Cancellation;

    public bool IsCompleted => _waiter.IsCompleted;

    public TweenAwaiter GetAwaiter() => this;

    public void GetResult() => _waiter.GetResult();

    public void OnCompleted(Action continuation) => _waiter.OnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => _waiter.UnsafeOnCompleted(continuation);
}
