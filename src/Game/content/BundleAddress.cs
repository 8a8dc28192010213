using System.Globalization;
using QuokkaHops.Engine.Bundles;

namespace ab;

/// <summary>Where a listed bundle lives on the content server, and the cache version its checksum stands for.</summary>
public static class BundleAddress
{
    /// <summary>The bundle's URL: the bundle base URL, the lower-cased name and the bundle file extension.</summary>
    public static string Url(string bundleName) =>
        mfw.allData.inst.assetBundleDownloadUrlBase + FileNameWithExt(bundleName);

    /// <summary>The bundle's file name: the lower-cased name and the bundle file extension.</summary>
    public static string FileNameWithExt(string bundleName) => bundleName.ToLowerInvariant() + BundleFileLoader.ASSET_BUNDLE_FILE_EXT;

    /// <summary>The cache version of a checksum: its decimal text read as hash text.</summary>
    public static ContentHash Version(long checksum) => Version(checksum.ToString(CultureInfo.InvariantCulture));

    /// <summary>The cache version of a stored checksum text.</summary>
    public static ContentHash Version(string checksumText) => ContentHash.Parse(checksumText);
}
