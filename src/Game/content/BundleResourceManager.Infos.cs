namespace mfw;

public sealed partial class ResourceManager
{
    /// <summary>State of the bundles that ship with the app.</summary>
    public struct InBuildBundleInfo
    {
        public bool isAllBundleLoaded;
        public int iBundleMaxCount;
        public int iBundleLoadedCount;

        /// <summary>The shipped files' folder joined with "AssetBundles".</summary>
        public string basicRootPath;
    }

    /// <summary>State of the bundles that come from the content server.</summary>
    public struct OutBuildBundleInfo
    {
        public bool isAllBundleLoaded;
        public int iBundleTotalCount;
        public int iBundleLoadedCount;
        public ulong bundleLoadedByte;
        public ulong bundleTotalByte;

        /// <summary>The content server's bundle base URL; null while the bundle info has given none.</summary>
        public Uri? basicRootUri;
    }
}
