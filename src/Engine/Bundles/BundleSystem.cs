using System.Net;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// The runtime's bundles: the versioned cache, the open bundles, opening bundle files and fetching bundles over
/// HTTP. Lives as long as its runtime; disposing it cancels the running requests and closes the open bundles.
/// </summary>
public sealed class BundleSystem : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<Bundle> _loaded = [];
    private readonly Dictionary<(string, ContentHash), SemaphoreSlim> _gates = [];
    private readonly Lock _gatesLock = new();

    // Made at the first download: building the HTTP stack costs milliseconds at every start, and most runs never fetch.
    private readonly Lazy<HttpClient> _client = new(CreateClient);

    internal BundleSystem(Runtime runtime, string cacheFolder)
    {
        _runtime = runtime;
        MainThread = runtime.MainThread;
        Cache = new BundleCache(cacheFolder);
    }

    public BundleCache Cache { get; }

    /// <summary>How long a bundle transfer may go without a byte before it fails; each request copies it when made.</summary>
    public TimeSpan StallTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The open bundles, in the order they were opened.</summary>
    public IReadOnlyList<Bundle> LoadedBundles => _loaded;

    internal MainThreadContext MainThread { get; }

    internal HttpClient Client => _client.Value;

    internal SceneReader Reader => _runtime.Scenes.Reader;

    internal bool IsDisposed { get; private set; }

    /// <summary>Opens a bundle file now; throws <see cref="BundleFileException"/> naming the file when it is not one.</summary>
    public Bundle OpenFile(string path) => Register(BundleArchive.Open(path, checkContents: false), null);

    /// <summary>Opens a bundle file on the thread pool.</summary>
    public BundleOpenOperation OpenFileAsync(string path) => new(this, path);

    /// <summary>A request that downloads and opens a bundle without caching it.</summary>
    public BundleRequest Get(string url) => new(this, url, null, null);

    /// <summary>
    /// A request served from the cache when it holds <paramref name="cacheName"/> (by default the URL's file name
    /// without extension) at <paramref name="version"/>, otherwise downloaded, verified and cached.
    /// </summary>
    public BundleRequest GetVersioned(string url, ContentHash version, string? cacheName = null) => new(this, url, version, cacheName);

    /// <summary>The open bundle called <paramref name="name"/> (ignoring case), the one opened last first.</summary>
    public Bundle? FindLoaded(string name)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            if (string.Equals(_loaded[i].Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return _loaded[i];
            }
        }

        return null;
    }

    /// <summary>The open bundle holding the scene <paramref name="sceneName"/>, the one opened last first.</summary>
    public Bundle? FindScene(string sceneName)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            foreach (string s in _loaded[i].SceneNames)
            {
                if (string.Equals(s, sceneName, StringComparison.OrdinalIgnoreCase))
                {
                    return _loaded[i];
                }
            }
        }

        return null;
    }

    public void UnloadAllBundles(bool unloadLoadedAssets)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            _loaded[i].Unload(unloadLoadedAssets);
        }
    }

    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;

        // The index is read at start and written after each stored bundle's flush; a runtime that ends must not
        // leave that work touching its folders, and what it stored should be listed on disk.
        Cache.WhenLoaded.Wait();
        Cache.WhenOnDisk().Wait();
        UnloadAllBundles(unloadLoadedAssets: false);
        if (_client.IsValueCreated)
        {
            _client.Value.Dispose();
        }
    }

    internal Bundle Register(BundleArchive archive, Action? onClosed)
    {
        var bundle = new Bundle(this, archive, onClosed);
        _loaded.Add(bundle);
        return bundle;
    }

    internal void Forget(Bundle bundle) => _loaded.Remove(bundle);

    /// <summary>One transfer at a time per cached version: a second request waits and then finds it cached.</summary>
    internal SemaphoreSlim GateOf(string name, ContentHash version)
    {
        lock (_gatesLock)
        {
            if (!_gates.TryGetValue((name, version), out SemaphoreSlim? gate))
            {
                gate = new SemaphoreSlim(1, 1);
                _gates[(name, version)] = gate;
            }

            return gate;
        }
    }

    private static HttpClient CreateClient() => new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
