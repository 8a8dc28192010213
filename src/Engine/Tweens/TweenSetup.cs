/*
 * Configures a tween through generic extension methods that change it in place and return the same
 * instance. Because T is inferred as the caller's own type, a chain begun on a ValueTween stays a
 * ValueTween from call to call. Nothing is copied, so a reference held elsewhere sees the changes
 * too.
 */
namespace QuokkaHops.Engine.Tweens;

/// <summary>Chained set-up of a tween, keeping its own type: <c>Tween.Sequence().WithDelay(1f).Then(...)</c>.</summary>
public static class TweenSetup
{
    public static T WithEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    public static T WithDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> passes (-1 for unlimited) in the given mode.</summary>
    public static T WithLoops<T>(this T tween, int loops, LoopMode mode = LoopMode.Restart)
        where T : Tween
    {
        // Both are assigned each time, so a later call that leaves out the mode sets it back to
        // Restart.
        tween.Loops = loops;
        tween.LoopMode = mode;
        return tween;
    }

    public static T WithClock<T>(this T tween, TweenClock clock)
        where T : Tween
    {
        tween.Clock = clock;
        return tween;
    }

    public static T WithTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T WhenStarted<T>(this T tween, Action handler)
        where T : Tween
    {
        // Handlers add up, so a second call keeps the first one.
        tween.Started += handler;
        return tween;
    }

    public static T WhenCompleted<T>(this T tween, Action handler)
        where T : Tween
    {
        tween.Completed += handler;
        return tween;
    }

    public static T WhenKilled<T>(this T tween, Action handler)
        where T : Tween
    {
        tween.Killed += handler;
        return tween;
    }
}
