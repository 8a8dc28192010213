using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// An asset load from an open bundle: the files are read and decoded on the thread pool, templates are built and
/// the request completes on the main thread (the frame loop's continuation stage). Wait for it in a routine, or
/// await <see cref="AsTask"/>.
/// </summary>
public sealed class BundleAssetRequest : IProgressOperation
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly int _total;
    private volatile int _prepared;

    internal BundleAssetRequest(Bundle bundle, IReadOnlyList<BundleAssetInfo> assets, Type type)
    {
        Bundle = bundle;
        _total = assets.Count;
        MainThreadContext mainThread = Runtime.Current.MainThread;
        Task.Run(() =>
        {
            var prepared = new object?[assets.Count];
            for (int i = 0; i < assets.Count; i++)
            {
                try
                {
                    prepared[i] = bundle.Prepare(assets[i]);
                }
                catch (Exception e) when (Bundle.IsLoadFailure(e))
                {
                    Log.Error($"bundle '{bundle.Name}': asset '{assets[i].Name}' cannot be loaded: {e.Message}");
                }

                _prepared = i + 1;
            }

            mainThread.Post(_ => Finish(assets, prepared, type), null);
        });
    }

    public Bundle Bundle { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : _total == 0 ? 0f : 0.9f * _prepared / _total;

    /// <summary>The loaded asset (the first one for a load of all); null when there was none.</summary>
    public object? Asset { get; private set; }

    /// <summary>Every asset loaded, in index order.</summary>
    public IReadOnlyList<object> AllAssets { get; private set; } = [];

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<BundleAssetRequest>? Completed;

    /// <summary>Completes (never faults) on the main thread when the request is done.</summary>
    public Task AsTask() => _completion.Task;

    private void Finish(IReadOnlyList<BundleAssetInfo> assets, object?[] prepared, Type type)
    {
        var all = new List<object>(assets.Count);
        for (int i = 0; i < assets.Count; i++)
        {
            if (prepared[i] is not { } p)
            {
                continue;
            }

            try
            {
                if (Bundle.LoadPrepared(assets[i], type, p) is { } asset)
                {
                    all.Add(asset);
                }
            }
            catch (Exception e) when (Bundle.IsLoadFailure(e))
            {
                Log.Error($"bundle '{Bundle.Name}': asset '{assets[i].Name}' cannot be loaded: {e.Message}");
            }
        }

        AllAssets = all;
        Asset = all.Count > 0 ? all[0] : null;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        finally
        {
            _completion.TrySetResult();
        }
    }
}
