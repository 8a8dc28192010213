namespace mfw;

/// <summary>
/// The app's store through which the bundle parts share the bundle base URL, the bundle list and the loaded
/// bundles. One instance per run of the app, created on first use and never replaced; used only on the main thread.
/// </summary>
public sealed class allData
{
    private static readonly QuokkaHops.Engine.Core.RunLocal<allData> s_inst = new(() => new allData());
    private string? _assetBundleDownloadUrlBase;

    public static allData inst => s_inst.Value;

    /// <summary>The listed bundles by lower-cased name; built by the first update check.</summary>
    public Dictionary<string, ab.AssetBundleInfo>? all_bundle_info_dict;

    public List<ab.AssetBundleInfo>? assetBundleInfos;

    public List<ab.AssetBundleInfo>? expiredAssetBundleInfos;

    public List<ab.AssetBundleInfo>? PartitionAssetBundleInfos;

    /// <summary>The content server's base URL for bundles; ends with "/" when set.</summary>
    public string? assetBundleDownloadUrlBase
    {
        get => _assetBundleDownloadUrlBase;
        set => _assetBundleDownloadUrlBase = value;
    }

    /// <summary>The bundles opened by the content update and the downloader, in the order they were opened.</summary>
    public List<QuokkaHops.Engine.Bundles.Bundle>? all_assetbundle_list;

    /// <summary>The full URL of the bundle list, when the bundle info names one.</summary>
    public string? asset_bundle_list_json_url { get; set; }
}
