namespace QuokkaHops.Engine.Core;

/// <summary>
/// A value that lives as long as one run of the app. Each <see cref="Runtime"/> keeps its own copy, made from the
/// initial value on first use; when the runtime ends the copy goes with it (and is disposed if it is
/// <see cref="IDisposable"/>), so the next runtime in the same process, such as the next test, starts afresh.
/// Keep the <see cref="RunLocal{T}"/> itself in a static readonly field: it is only the key to the value.
/// </summary>
/// <example>
/// <code>
/// private static readonly RunLocal&lt;Scores&gt; s_scores = new(() => new Scores());
/// public static Scores Scores => s_scores.Value;
/// </code>
/// </example>
public sealed class RunLocal<T>
{
    private readonly Func<T>? _initial;

    /// <summary>A value that starts as <paramref name="initial"/>'s result in every run, or as default when null.</summary>
    public RunLocal(Func<T>? initial = null)
    {
        _initial = initial;
        Slot = RunValues.NewSlot();
    }

    internal int Slot { get; }

    /// <summary>This run's value; reading or writing it without a running runtime throws.</summary>
    public T Value
    {
        get => Runtime.Current.Values.Box(this).Value;
        set => Runtime.Current.Values.Box(this).Value = value;
    }

    /// <summary>This run's value, or false when no runtime is running (nothing is made then).</summary>
    public bool TryGetValue(out T value)
    {
        if (Runtime.CurrentOrNull is { } runtime)
        {
            value = runtime.Values.Box(this).Value;
            return true;
        }

        value = default!;
        return false;
    }

    internal T MakeInitial() => _initial is null ? default! : _initial();
}
