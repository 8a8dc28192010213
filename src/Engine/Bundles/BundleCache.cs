using System.Security.Cryptography;
using System.Text;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Downloaded bundles kept by cache name and 128-bit version. A bundle enters the cache only whole and verified:
/// its file is renamed into place and serves this run at once; it is flushed to disk in the background, and only
/// then does the index on disk list it (replaced atomically). So a process killed at any moment, or a machine
/// that loses power, leaves on disk either the old state or the new one with the bundle's bytes whole; a bundle
/// that was not yet listed is a stray file, removed at the next start. Names that come from a server never
/// become paths: each name gets a folder named after its hash. Thread-safe; the index is read on the thread pool
/// at start and <see cref="IsReady"/> turns true once it is in.
/// </summary>
public sealed class BundleCache
{
    private readonly Lock _lock = new();
    private readonly List<BundleCacheIndex.Entry> _entries = [];

    /// <summary>Stored entries whose file is not yet flushed to disk: the index on disk leaves them out.</summary>
    private readonly HashSet<BundleCacheIndex.Entry> _unflushed = new(ReferenceEqualityComparer.Instance);
    private readonly List<Task> _flushes = [];
    private readonly Task _load;
    private long _order;

    internal BundleCache(string folder)
    {
        Folder = Path.GetFullPath(folder);
        _load = Task.Run(LoadIndex);
    }

    public string Folder { get; }

    /// <summary>False until the index has been read (it is read off the main thread at start).</summary>
    public bool IsReady => _load.IsCompleted;

    internal string PartialFolder => Path.Combine(Folder, "partial");

    private string IndexFile => Path.Combine(Folder, BundleCacheIndex.FileName);

    /// <summary>
    /// The cache name of a URL: its last path segment without the query and the extension
    /// ("http://host/b/textures.bundle?v=2" gives "textures").
    /// </summary>
    public static string NameFromUrl(string url)
    {
        string path = Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) ? uri.AbsolutePath : url.Split('?', '#')[0];
        string last = Uri.UnescapeDataString(path.TrimEnd('/').Split('/')[^1]);
        int dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }

    public bool IsCached(string url, ContentHash version) => IsCachedByName(NameFromUrl(url), version);

    public bool IsCachedByName(string name, ContentHash version)
    {
        lock (_lock)
        {
            return IndexOf(name, version) >= 0;
        }
    }

    /// <summary>Every cached version of <paramref name="name"/>, the one stored last first.</summary>
    public IReadOnlyList<CachedBundle> GetCachedVersions(string name)
    {
        lock (_lock)
        {
            var found = new List<BundleCacheIndex.Entry>();
            foreach (BundleCacheIndex.Entry e in _entries)
            {
                if (e.Name == name)
                {
                    found.Add(e);
                }
            }

            found.Sort((a, b) => b.Order.CompareTo(a.Order));
            return [.. found.Select(ToCached)];
        }
    }

    /// <summary>Removes one version; true when it was cached and is gone.</summary>
    public bool ClearCachedVersion(string name, ContentHash version)
    {
        lock (_lock)
        {
            int i = IndexOf(name, version);
            if (i < 0)
            {
                return false;
            }

            BundleCacheIndex.Entry e = _entries[i];
            _entries.RemoveAt(i);
            _unflushed.Remove(e);
            return SaveIndex() && DeleteFile(Path.Combine(Folder, e.File));
        }
    }

    /// <summary>Removes every cached bundle; true when all of them are gone.</summary>
    public bool ClearAll()
    {
        lock (_lock)
        {
            var files = _entries.Select(e => Path.Combine(Folder, e.File)).ToList();
            _entries.Clear();
            _unflushed.Clear();
            bool ok = SaveIndex();
            foreach (string f in files)
            {
                ok &= DeleteFile(f);
            }

            return ok;
        }
    }

    internal Task WhenLoaded => _load;

    internal CachedBundle? Find(string name, ContentHash version)
    {
        lock (_lock)
        {
            int i = IndexOf(name, version);
            return i < 0 ? null : ToCached(_entries[i]);
        }
    }

    /// <summary>
    /// Completes when every bundle stored so far is flushed to disk and the index on disk lists it (or its flush
    /// failed and it stays out of the index).
    /// </summary>
    public Task WhenOnDisk()
    {
        lock (_lock)
        {
            return Task.WhenAll(_flushes);
        }
    }

    /// <summary>
    /// Moves a verified download into place and lists it for this run; the index on disk lists it once its bytes
    /// are flushed, which happens in the background.
    /// </summary>
    internal CachedBundle Store(string name, ContentHash version, string url, string verifiedFile)
    {
        string relative = Path.Combine(FolderOf(name), version + ".bundle");
        string target = Path.Combine(Folder, relative);
        lock (_lock)
        {
            int i = IndexOf(name, version);
            if (i >= 0)
            {
                // The index on disk must stop naming the file before new, unflushed bytes take its place.
                _unflushed.Remove(_entries[i]);
                _entries.RemoveAt(i);
                if (!SaveIndex())
                {
                    throw new IOException($"the bundle cache index in '{Folder}' cannot be written");
                }
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Move(verifiedFile, target, overwrite: true);
            var entry = new BundleCacheIndex.Entry(name, version, url, new FileInfo(target).Length, relative, ++_order);
            _entries.Add(entry);
            _unflushed.Add(entry);
            _flushes.RemoveAll(t => t.IsCompleted);
            _flushes.Add(Task.Run(() => Flush(entry, target)));
            return ToCached(entry);
        }
    }

    /// <summary>Flushes a stored bundle's file to disk, then writes the index that lists it.</summary>
    private void Flush(BundleCacheIndex.Entry entry, string file)
    {
        string? problem = null;
        try
        {
            // Write access is what lets every system flush a file; the handle writes nothing.
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        lock (_lock)
        {
            if (!_unflushed.Contains(entry))
            {
                return;
            }

            if (problem is not null)
            {
                Log.Error($"bundle cache: '{entry.Name}' version {entry.Version} cannot be flushed to disk ({problem}); it serves this run only");
                return;
            }

            _unflushed.Remove(entry);
            SaveIndex();
        }
    }

    /// <summary>Drops an entry found damaged; the next request for it downloads it again.</summary>
    internal void Drop(string name, ContentHash version, string why)
    {
        Log.Warning($"bundle cache: '{name}' version {version} is damaged and is dropped ({why}); it will be downloaded again");
        ClearCachedVersion(name, version);
    }

    /// <summary>Where the partial download of one version is kept between attempts.</summary>
    internal string PartialFile(string name, ContentHash version) => Path.Combine(PartialFolder, $"{FolderOf(name)}-{version}.part");

    /// <summary>The folder of a name: its hash (so it is always one safe path segment) and a readable tail.</summary>
    private static string FolderOf(string name)
    {
        string hash = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(name)))[..16];
        var slug = new StringBuilder();
        foreach (char c in name)
        {
            if (slug.Length == 32)
            {
                break;
            }

            slug.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? char.ToLowerInvariant(c) : '_');
        }

        return $"{hash}-{slug}";
    }

    private static CachedBundle ToCached(BundleCacheIndex.Entry e) => new(e.Name, e.Version, e.Url, e.Size, e.File);

    private int IndexOf(string name, ContentHash version)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Version == version && _entries[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private void LoadIndex()
    {
        var loaded = new List<BundleCacheIndex.Entry>();
        if (!Directory.Exists(Folder))
        {
            return;
        }

        try
        {
            if (File.Exists(IndexFile))
            {
                foreach (BundleCacheIndex.Entry e in BundleCacheIndex.Read(IndexFile))
                {
                    string file = Path.Combine(Folder, e.File);
                    if (!IsInside(file) || !File.Exists(file) || new FileInfo(file).Length != e.Size)
                    {
                        Log.Warning($"bundle cache: the file of '{e.Name}' version {e.Version} is missing or has the wrong size; the entry is dropped");
                        continue;
                    }

                    loaded.Add(e);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Log.Error($"bundle cache: the index '{IndexFile}' cannot be read ({e.Message}); starting with an empty cache");
            loaded.Clear();
        }

        lock (_lock)
        {
            _entries.AddRange(loaded);
            _order = loaded.Count == 0 ? 0 : loaded.Max(e => e.Order);
            RemoveStrayFiles();
        }
    }

    /// <summary>Files no entry names (a crash between rename and index write) and unfinished temporary files.</summary>
    private void RemoveStrayFiles()
    {
        var listed = new HashSet<string>(_entries.Select(e => Path.GetFullPath(Path.Combine(Folder, e.File))), StringComparer.Ordinal);
        try
        {
            foreach (string dir in Directory.EnumerateDirectories(Folder))
            {
                if (Path.GetFileName(dir) == "partial")
                {
                    foreach (string f in Directory.EnumerateFiles(dir, "plain-*"))
                    {
                        DeleteFile(f);
                    }

                    continue;
                }

                foreach (string f in Directory.EnumerateFiles(dir))
                {
                    if (!listed.Contains(Path.GetFullPath(f)))
                    {
                        DeleteFile(f);
                    }
                }
            }

            DeleteFile(IndexFile + ".tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"bundle cache: cannot tidy '{Folder}': {e.Message}");
        }
    }

    private bool IsInside(string file)
    {
        string full = Path.GetFullPath(file);
        return full.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private bool SaveIndex()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            BundleCacheIndex.Write(IndexFile, _entries.Where(e => !_unflushed.Contains(e)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle cache: the index '{IndexFile}' cannot be written: {e.Message}");
            return false;
        }
    }

    private static bool DeleteFile(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"bundle cache: cannot delete '{file}': {e.Message}");
            return false;
        }
    }
}
