/*
 * Interpolates a value over a fixed duration and passes each result to a setter. FromStart applies
 * a given start at once, while ReadingStart leaves it to OnStarting, which calls the getter. Show
 * then turns a time into a value through ValueAt, and Rewind puts the start back.
 */
namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// Moves one value from a start to an end through a setter. The start is either given (and shown at once) or read
/// through a getter when the tween leaves its delay.
/// </summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start;
    private bool _hasStart;

    private ValueTween(TweenRunner runner, Func<T>? getter, Action<T> setter, T start, bool hasStart, T end, float duration, Func<T, T, float, T> lerp)
        : base(runner, DefaultEase)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        _duration = duration;
        _start = start;
        _hasStart = hasStart;
        EndValue = end;
    }

    /// <summary>The start value; until a getter-based tween starts, the default of <typeparamref name="T"/>.</summary>
    public T StartValue => _start;

    public T EndValue { get; }

    internal override double PassLength => _duration;

    internal static ValueTween<T> ReadingStart(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        Check(setter, duration, lerp);
        return new ValueTween<T>(TweenRunner.Current, getter, setter, default!, hasStart: false, end, duration, lerp);
    }

    internal static ValueTween<T> FromStart(Action<T> setter, T start, T end, float duration, Func<T, T, float, T> lerp)
    {
        Check(setter, duration, lerp);
        // Fetched before the setter runs, so a failure here leaves the target untouched.
        TweenRunner runner = TweenRunner.Current;
        setter(start);
        return new ValueTween<T>(runner, getter: null, setter, start, hasStart: true, end, duration, lerp);
    }

    internal override void Rewind()
    {
        // Without a start, _start is only default(T), which would overwrite the target's real
        // value.
        if (_hasStart)
        {
            _setter(_start);
        }

        base.Rewind();
    }

    private protected override void OnStarting()
    {
        // The getter's value is kept, so starting again reuses it instead of reading wherever the
        // target is now.
        if (!_hasStart)
        {
            _start = _getter!();
            _hasStart = true;
        }
    }

    private protected override void Show(double from, double to, bool justStarted, bool silent) => _setter(ValueAt(to));

    private static void Check(Action<T> setter, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        // IsFinite also rejects NaN, which would pass the comparison with 0.
        if (!float.IsFinite(duration) || duration < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween's duration must be 0 or more seconds");
        }
    }

    private T ValueAt(double time)
    {
        // Avoids dividing by zero below; an instant tween shows its end value.
        if (_duration <= 0f)
        {
            return EndValue;
        }

        LoopPosition at = LoopPosition.Locate(time, _duration, Loops);
        float progress = (float)(at.Time / _duration);
        // Reversal comes before easing, so progress 0.25 evaluates the ease at 0.75 and retraces
        // the same curve.
        float eased = Eases.Evaluate(Ease, at.IsReversed(LoopMode) ? 1f - progress : progress);
        // Incremental adds the loop index: Loop 2 with eased 0.5 gives 2.5, so _lerp must
        // extrapolate beyond 1.
        return _lerp(_start, EndValue, LoopMode == LoopMode.Incremental ? at.Loop + eased : eased);
    }
}
