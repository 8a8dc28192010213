using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// A bundle fetched over HTTP and opened. A versioned request is served from the cache without any network traffic
/// when the cache holds its name at its version; otherwise it downloads into a temporary file, verifies the bundle
/// whole, stores it in the cache and opens it. A plain request downloads and opens without caching. Nothing runs
/// until <see cref="Send"/>; the transfer runs on the thread pool, and the results (flags, headers, the opened
/// <see cref="Bundle"/>) appear together on the main thread, where <see cref="Completed"/> is raised. Failures
/// never throw: they set <see cref="IsNetworkError"/> or <see cref="IsHttpError"/> and <see cref="Error"/>.
/// </summary>
public sealed class BundleRequest : IProgressOperation, IDisposable
{
    private readonly BundleSystem _system;
    private readonly CancellationTokenSource _cancel = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private IReadOnlyDictionary<string, string> _headers = new Dictionary<string, string>();
    private bool _sent;
    private bool _disposed;
    private volatile float _progress;
    private long _downloaded;

    internal BundleRequest(BundleSystem system, string url, ContentHash? version, string? cacheName)
    {
        _system = system;
        Url = url;
        Version = version;
        CacheName = cacheName ?? BundleCache.NameFromUrl(url);
        StallTimeout = system.StallTimeout;
    }

    public string Url { get; }

    /// <summary>The cache version; null for a plain request.</summary>
    public ContentHash? Version { get; }

    /// <summary>The name the bundle is cached under.</summary>
    public string CacheName { get; }

    /// <summary>How long the transfer may go without receiving a byte before it ends as a network error.</summary>
    public TimeSpan StallTimeout { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>0..1 from the answer's Content-Length while downloading; 1 when done.</summary>
    public float Progress => IsDone ? 1f : _progress;

    /// <summary>Bytes of the bundle file received or already on disk (updated while the transfer runs).</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True when the bundle came from the cache without a request to the server.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The answer's headers (empty when served from the cache).</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _headers;

    /// <summary>The opened bundle, once done without error. The caller owns it: unload it when done with it.</summary>
    public Bundle? Bundle { get; private set; }

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<BundleRequest>? Completed;

    public string? GetResponseHeader(string name) => _headers.TryGetValue(name, out string? v) ? v : null;

    /// <summary>Starts the request (once) and returns it, so a routine can wait for it.</summary>
    public BundleRequest Send()
    {
        if (!_sent)
        {
            _sent = true;
            _ = Task.Run(RunAsync);
        }

        return this;
    }

    /// <summary>Sends the request and completes (never faults) on the main thread when it is done.</summary>
    public Task AsTask()
    {
        Send();
        return _completion.Task;
    }

    /// <summary>Cancels a running transfer (nothing is cached). An opened bundle stays open.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsDone)
        {
            _cancel.Cancel();
        }
    }

    private async Task RunAsync()
    {
        Outcome outcome;
        try
        {
            outcome = Version is { } version ? await RunVersionedAsync(version).ConfigureAwait(false) : await RunPlainAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BundleFileException)
        {
            outcome = new Outcome(new TransferResult(0, new Dictionary<string, string>(), true, false, e.Message), null, false, null);
        }

        _system.MainThread.Post(_ => Finish(outcome), null);
    }

    private async Task<Outcome> RunVersionedAsync(ContentHash version)
    {
        BundleCache cache = _system.Cache;
        await cache.WhenLoaded.ConfigureAwait(false);
        SemaphoreSlim gate = _system.GateOf(CacheName, version);
        await gate.WaitAsync(_cancel.Token).ConfigureAwait(false);
        try
        {
            if (cache.Find(CacheName, version) is { } cached)
            {
                try
                {
                    return new Outcome(null, BundleArchive.Open(Path.Combine(cache.Folder, cached.Path), checkContents: false), true, null);
                }
                catch (BundleFileException e)
                {
                    cache.Drop(CacheName, version, e.Problem);
                }
            }

            string part = cache.PartialFile(CacheName, version);
            Directory.CreateDirectory(cache.PartialFolder);
            TransferResult transfer = await BundleTransfer.RunAsync(_system.Client, Url, part, true, StallTimeout, OnProgress, Verify, _cancel.Token).ConfigureAwait(false);
            if (transfer.Failed)
            {
                return new Outcome(transfer, null, false, null);
            }

            File.Delete(PartialDownload.SidecarOf(part));
            CachedBundle stored = cache.Store(CacheName, version, Url, part);
            return new Outcome(transfer, BundleArchive.Open(Path.Combine(cache.Folder, stored.Path), checkContents: false), false, null);
        }
        finally
        {
            gate.Release();
        }
    }

    private async Task<Outcome> RunPlainAsync()
    {
        Directory.CreateDirectory(_system.Cache.PartialFolder);
        string part = Path.Combine(_system.Cache.PartialFolder, $"plain-{Guid.NewGuid():N}.part");
        TransferResult transfer = await BundleTransfer.RunAsync(_system.Client, Url, part, false, StallTimeout, OnProgress, Verify, _cancel.Token).ConfigureAwait(false);
        if (transfer.Failed)
        {
            return new Outcome(transfer, null, false, null);
        }

        return new Outcome(transfer, BundleArchive.Open(part, checkContents: false), false, () => PartialDownload.Delete(part));
    }

    /// <summary>
    /// A whole download must open as a bundle, its index naming only entries it holds; the problem otherwise. Entries
    /// the transfer could not check as they arrived are checked here, from the file.
    /// </summary>
    private static string? Verify(string file, bool entriesChecked)
    {
        try
        {
            BundleArchive.Open(file, checkContents: !entriesChecked).Dispose();
            return null;
        }
        catch (BundleFileException e)
        {
            return e.Problem;
        }
    }

    private void OnProgress(long written, long? expected)
    {
        Interlocked.Exchange(ref _downloaded, written);
        if (expected is > 0)
        {
            _progress = Math.Min(1f, (float)((double)written / expected.Value));
        }
    }

    private void Finish(Outcome outcome)
    {
        if (outcome.Transfer is { } t)
        {
            ResponseCode = t.ResponseCode;
            _headers = t.Headers;
            IsNetworkError = t.IsNetworkError;
            IsHttpError = t.IsHttpError;
            Error = t.Error;
        }

        FromCache = outcome.FromCache;
        if (outcome.Archive is { } archive)
        {
            if (_system.IsDisposed)
            {
                archive.Dispose();
                outcome.OnClosed?.Invoke();
            }
            else
            {
                Bundle = _system.Register(archive, outcome.OnClosed);
            }
        }

        if (IsNetworkError || IsHttpError)
        {
            Log.Warning($"bundle request '{Url}' failed: {Error}");
        }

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

    private sealed record Outcome(TransferResult? Transfer, BundleArchive? Archive, bool FromCache, Action? OnClosed);
}
