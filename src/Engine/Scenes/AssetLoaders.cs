using System.Collections.Concurrent;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Loads asset files (clips, textures, text ...) named by path relative to the assets folder, by file extension.
/// Subsystems register the loader for their extensions; loaded assets are cached per path. Loaders must be
/// thread-safe: scene loads preload their assets on the thread pool.
/// </summary>
public sealed class AssetLoaders
{
    private readonly ConcurrentDictionary<string, Func<string, object>> _byExtension = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentDictionary<string, Lazy<object>> _cache = new(StringComparer.Ordinal);

    public AssetLoaders(string assetsRoot) => AssetsRoot = assetsRoot;

    public string AssetsRoot { get; }

    public void Register(Func<string, object> load, params string[] extensions)
    {
        foreach (string ext in extensions)
        {
            _byExtension[ext.StartsWith('.') ? ext : "." + ext] = load;
        }
    }

    public bool CanLoad(string path) => _byExtension.ContainsKey(Path.GetExtension(path));

    /// <summary>Loads (or returns the cached) asset at <paramref name="path"/>; throws with a clear message on failure.</summary>
    public object Load(string path)
    {
        string full = ResolveInside(AssetsRoot, path);
        if (!_byExtension.TryGetValue(Path.GetExtension(path), out Func<string, object>? load))
        {
            throw new InvalidDataException($"no loader for assets of type '{Path.GetExtension(path)}' ('{path}')");
        }

        Lazy<object> entry = _cache.GetOrAdd(path, _ => new Lazy<object>(() => load(full)));
        try
        {
            return entry.Value;
        }
        catch
        {
            _cache.TryRemove(path, out _);
            throw;
        }
    }

    public T Load<T>(string path)
        where T : class => Load(path) as T ?? throw new InvalidDataException($"asset '{path}' is not a {typeof(T).Name}");

    /// <summary>Joins a relative path to a root and refuses anything that would leave the root.</summary>
    public static string ResolveInside(string root, string relative)
    {
        if (string.IsNullOrWhiteSpace(relative) || Path.IsPathRooted(relative))
        {
            throw new InvalidDataException($"asset path '{relative}' must be relative to the assets folder");
        }

        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        string rootWithSep = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new InvalidDataException($"asset path '{relative}' leaves the assets folder");
        }

        return full;
    }
}
