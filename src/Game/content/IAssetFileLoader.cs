using QuokkaHops.Engine.Core;

namespace ab;

/// <summary>
/// The exchangeable back end of the bundle manager: judges which bundles are out of date, downloads them, opens
/// bundles, loads assets from them and releases them, and stores the versions of completed downloads.
/// </summary>
public interface IAssetFileLoader
{
    /// <summary>Sets the loader up with the component that runs its routines and the receiver of its open/close reports.</summary>
    void Initialize(Component runner, IAssetBundleFileEvent assetBundleFileEvent);

    void Clear();

    void PreloadFiles(Action? onEnd);

    void PreloadFiles(Action? onEnd, bool _Partition);

    /// <summary>The list entries the bundle cache does not hold at the listed checksum.</summary>
    List<AssetBundleInfo> GetExpiredAssetBundleInfos();

    /// <summary>Stores every list entry's checksum as the version of its last completed download.</summary>
    void SetAssetBundleInfos();

    void SetPartitionBundleInfos();

    void DownloadAssetBundle(AssetBundleInfo assetBundleInfo, Action<float>? progressCallback, Action<AssetBundleInfo>? successCallback, Action<Exception?>? errorCallback);

    void LoadLevelSceneStart(string sceneName);

    void LoadLevelDone(string sceneName);

    bool LoadAssetBundle(string assetBundleName, bool printLog);

    T? LoadFrom<T>(string assetBundleName, string objectName, bool printLog)
        where T : class;

    /// <summary>
    /// Loads an asset through the asynchronous queue: <paramref name="onEnd"/> gets it once loaded, and
    /// <paramref name="onFailed"/> is told when it could not be loaded, so a caller waiting for it can go on.
    /// </summary>
    void LoadFileAsync<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
        where T : class;

    void RemoveAsyncLoadBundleFiles(string assetBundleName);

    void RemoveAsyncLoadFile(string assetBundleName, string objectName);

    void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects);

    void ReleaseAllAssetBundle();

    List<string>? GetLoadedAssetBundleNames();
}
