using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>Asset access by bundle and object name, forwarded to the loader (and to the resource pool first).</summary>
public sealed partial class assetbundleMgr
{
    public bool LoadAssetBundle(string assetBundleName, bool printLog) => Loader().LoadAssetBundle(assetBundleName, printLog);

    /// <summary>An asset now, from a bundle the content update has made current; null when it cannot be loaded.</summary>
    public T? LoadFrom<T>(string assetBundleName, string objectName, bool printLog)
        where T : class => Loader().LoadFrom<T>(assetBundleName, objectName, printLog);

    /// <summary>
    /// An asset through the queue. A pooled copy is handed over at once, and the loaded one again when it is in;
    /// <paramref name="onFailed"/> is told when it cannot be loaded.
    /// </summary>
    public void LoadFileAsync<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
        where T : class
    {
        if (resourcePool is not null)
        {
            Log.Info("번들: 리소스풀: 비동기 @@ 찾기: " + assetBundleName + ", 오브젝트: " + objectName);
            if (resourcePool.FindObject(assetBundleName, objectName) is object pooled && onEnd is not null)
            {
                Log.Info("번들: 리소스풀: 비동기 @@ 찾기: 찾음");
                onEnd(pooled as T);
            }
        }

        Loader().LoadFileAsync(assetBundleName, objectName, onEnd, onFailed);
    }

    public void UnloadBundles(List<string> bundleNames)
    {
        foreach (string name in bundleNames)
        {
            Log.Info("assetbundleMgr UnloadBundles");
            Loader().ReleaseAssetBundle(name, false);
        }
    }

    public void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects) => Loader().ReleaseAssetBundle(bundleName, unloadAllLoadedObjects);

    public void ReleaseAllAssetBundle() => Loader().ReleaseAllAssetBundle();

    public void RemoveAsyncLoadBundleFiles(string assetBundleName) => Loader().RemoveAsyncLoadBundleFiles(assetBundleName);

    public void RemoveAsyncLoadFile(string assetBundleName, string objectName) => Loader().RemoveAsyncLoadFile(assetBundleName, objectName);

    public List<string>? GetLoadedAssetBundleNames() => Loader().GetLoadedAssetBundleNames();

    /// <summary>The loader, created on first use: assets can be asked for before any update in this run.</summary>
    private ab.IAssetFileLoader Loader()
    {
        if (!mInited)
        {
            init();
        }

        return assetLoader!;
    }
}
