using System.Globalization;
using QuokkaHops.Engine.Core;

namespace mfw;

public static partial class AssetManager
{
    private static readonly RunLocal<Store> s_store = new(() => new Store());

    /// <summary>
    /// This run's store. An operation takes it once, at its start, so work that finishes on a worker or after an
    /// await lands in the store of the run that asked for it, never in a later run's.
    /// </summary>
    private static Store Current => s_store.Value;

    /// <summary>Everything the data-file store knows, for one run of the app.</summary>
    private sealed class Store
    {
        // Guards the three table maps: the load worker publishes a finished table while the main thread may be looking up others.
        public readonly object TablesGate = new();
        public readonly Dictionary<Type, Dictionary<AssetId, AssetData>> AssetMap = [];
        public readonly Dictionary<Type, string> AssetNameMap = [];
        // The latest load asked for, per type: only that one publishes its table, whichever finishes first.
        public readonly Dictionary<Type, object> LatestLoad = [];

        public Dictionary<string, VersionData> Versions { get; set; } = [];

        public bool LastCheckFailed { get; set; }

        public string LocalDataPath { get; set; } = string.Empty;

        public string AssetDataPath { get; set; } = string.Empty;

        public string LocalVersionListPath => LocalDataPath + "/" + DataFileName.VersionListName + "." + DataExtension;

        public string LocalPath(string assetName) =>
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}.{2}", LocalDataPath, assetName, DataExtension);

        public string DownloadPath(string assetName, long version) =>
            string.Format(CultureInfo.InvariantCulture, "{0}/{1}.{2}?v={3}", AssetDataPath, Uri.EscapeDataString(assetName), DataExtension, version);
    }
}
