namespace QuokkaHops.Engine.Web;

/// <summary>
/// A cancellation token for a transfer that fires once no progress was reported for <see cref="Limit"/> (or when
/// the outer token fires). Report progress for each chunk received; <see cref="Stalled"/> tells a stall from an
/// outer cancellation afterwards.
/// </summary>
public sealed class StallGuard : IDisposable
{
    private readonly CancellationTokenSource _source;
    private readonly CancellationToken _outer;

    public StallGuard(TimeSpan limit, CancellationToken outer = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(limit, TimeSpan.Zero);
        Limit = limit;
        _outer = outer;
        _source = CancellationTokenSource.CreateLinkedTokenSource(outer);
        _source.CancelAfter(limit);
    }

    public TimeSpan Limit { get; }

    public CancellationToken Token => _source.Token;

    /// <summary>True when the token fired because nothing arrived in time.</summary>
    public bool Stalled => _source.IsCancellationRequested && !_outer.IsCancellationRequested;

    /// <summary>Something arrived: the transfer has another <see cref="Limit"/> to show more.</summary>
    public void Progressed()
    {
        if (!_source.IsCancellationRequested)
        {
            _source.CancelAfter(Limit);
        }
    }

    public void Dispose() => _source.Dispose();
}
