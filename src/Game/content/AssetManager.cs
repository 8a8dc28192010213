namespace mfw;

/// <summary>
/// The store of JSON data files. It keeps a copy of each data file in the local data folder beside a local version
/// list, compares that list with the content server's, fetches what changed one file after another, and holds the
/// record tables built from JSON arrays, answering look-ups by id. All operations start on the main thread and
/// resume there; only the parse of a table runs on a worker thread. Its state lives as long as the run: the next run
/// in the same process starts with an empty store.
/// </summary>
public static partial class AssetManager
{
    private const string DataExtension = "json";

    /// <summary>The result of the last successful version check, by data file name, in the server list's order.</summary>
    public static IReadOnlyDictionary<string, VersionData> m_Versions => Current.Versions;

    /// <summary>The local data folder, set by <see cref="Init"/>.</summary>
    public static string localDataPath => Current.LocalDataPath;

    /// <summary>The data location on the content server, without a trailing "/", set by <see cref="Init"/>.</summary>
    public static string assetDataPath => Current.AssetDataPath;

    /// <summary>Points the store at its two locations; nothing else is reset.</summary>
    public static void Init(string localDataPath, string assetDataPath)
    {
        Store store = Current;
        store.LocalDataPath = localDataPath;
        store.AssetDataPath = assetDataPath.TrimEnd('/');
    }

    /// <summary>The server address of a data file: the data location, the name, "json" and a version number.</summary>
    public static string GetAssetDownloadPath(string assetName, long version) => Current.DownloadPath(assetName, version);

    /// <summary>The local copy of a data file.</summary>
    public static string GetAssetLocalPath(string assetName) => Current.LocalPath(assetName);

    /// <summary>One data file on the server and the version of its local copy; it needs fetching when they differ.</summary>
    public sealed class VersionData
    {
        /// <summary>Version of the local copy: 0 when there is none, -1 when the local list does not know it.</summary>
        public int Hash { get; set; }

        /// <summary>Download size in bytes from the server's "Content-Length"; 0 until measured.</summary>
        public int Size { get; set; }

        /// <summary>Version on the content server.</summary>
        public int Next { get; set; }

        /// <summary>Data file name without extension.</summary>
        public string Name { get; set; } = string.Empty;

        public bool NeedsDownload => Hash != Next;
    }
}
