using System.Collections;
using System.Globalization;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace ab;

/// <summary>
/// The bundle manager's loader: judges bundles by the bundle cache, downloads them through the file downloader (one
/// at a time: the current download lives in single fields), keeps the open bundles, loads assets from them directly
/// or through the asynchronous queue, releases them, and stores the versions of completed downloads in the settings.
/// </summary>
public sealed class BundleFileLoader : IAssetFileLoader, BundleFileAsyncLoader.IGetAssetBundle
{
    /// <summary>The download folder under the persistent data folder.</summary>
    public const string ASSET_BUNDLE_PATH = Const.APP_NAME + "/";

    /// <summary>The extension the content server's bundle files carry.</summary>
    public const string ASSET_BUNDLE_FILE_EXT = ".bundle";

    public const string ASSET_BUNDLE_SCENE_INFO_PREFAB_PATH = "Prefabs/AssetBundleSceneFileInfo";

    /// <summary>Bundles stay open across scene changes.</summary>
    public const bool UNLOAD_BUNDLES_ON_CHANGE_SCENE = false;

    private const float CheckMinTime = 0.1f;
    private const float CheckWarnTime = 1.0f;

    private readonly List<AssetFile> mLoadedAssetBundles = [];
    private readonly BundleFileAsyncLoader bundleFileAsyncLoader = new();
    private Component? runner;
    private IAssetBundleFileEvent? assetBundleFileEvent;
    private LoadingTimeCheckerList? bundleLoadingTimeChecker;
    private AssetBundleSceneFileInfo? assetBundleSceneFileInfo;
    private Queue<AssetBundleInfo>? preloadBundleInfos;
    private AssetBundleInfo? _assetBundleInfo;
    private Action<float>? _progressCallback;
    private Action<AssetBundleInfo>? _successCallback;
    private Action<Exception?>? _errorCallback;

    /// <summary>Local-development bundle folders; reported by the bundle manager, read by nothing.</summary>
    public static string LocalDev_AssetBundle_Path_IOS { get; } = System.IO.Path.Combine(Directory.GetCurrentDirectory(), "_ignore", "asset_bundles_ios");

    public static string LocalDev_AssetBundle_Path_AOS { get; } = System.IO.Path.Combine(Directory.GetCurrentDirectory(), "_ignore", "asset_bundles_aos");

    /// <summary>The scene-to-bundle table shipped with the app, loaded at initialisation; this loader does not consult it.</summary>
    public AssetBundleSceneFileInfo? SceneFileInfo => assetBundleSceneFileInfo;

    private static SettingsStore Settings => Runtime.Current.Settings;

    public static string GetAssetBundleFileName(string bundleName) => bundleName.ToLowerInvariant();

    public static string GetAssetBundleFileNameWithExt(string bundleName) => BundleAddress.FileNameWithExt(bundleName);

    public static string GetAssetBundleLocalFileFullPath(string bundleName) =>
        System.IO.Path.Combine(Runtime.Current.Folders.Data, ASSET_BUNDLE_PATH, GetAssetBundleFileNameWithExt(bundleName));

    public void Initialize(Component runner_, IAssetBundleFileEvent assetBundleFileEvent_)
    {
        FileDownloader.OnDownloadComplete += OnDownloadComplete;
        FileDownloader.OnDownloadProgressChanged += OnDownloadProgressChanged;
        FileDownloader.OnDownloadError += OnDownloadError;
        runner = runner_;
        assetBundleFileEvent = assetBundleFileEvent_;
        bundleLoadingTimeChecker = new LoadingTimeCheckerList();
        bundleFileAsyncLoader.Initialize(runner_, this);
        assetBundleSceneFileInfo = Runtime.Current.Resources.LoadTemplate(ASSET_BUNDLE_SCENE_INFO_PREFAB_PATH)?.GetComponent<AssetBundleSceneFileInfo>();
        if (assetBundleSceneFileInfo is null)
        {
            Log.Info("fail to load ASSET_BUNDLE_SCENE_INFO_PREFAB");
        }
    }

    public void Clear()
    {
        FileDownloader.OnDownloadComplete -= OnDownloadComplete;
        FileDownloader.OnDownloadProgressChanged -= OnDownloadProgressChanged;
        FileDownloader.OnDownloadError -= OnDownloadError;
        ReleaseAllAssetBundle();
        bundleLoadingTimeChecker = null;
    }

    public void PreloadFiles(Action? onEnd) => Preload(allData.inst.assetBundleInfos, onEnd);

    public void PreloadFiles(Action? onEnd, bool _Partition) => Preload(allData.inst.PartitionAssetBundleInfos, onEnd);

    public List<AssetBundleInfo> GetExpiredAssetBundleInfos()
    {
        var expired = new List<AssetBundleInfo>();
        var cache = Runtime.Current.Bundles.Cache;
        foreach (AssetBundleInfo info in allData.inst.assetBundleInfos ?? [])
        {
            Log.Info("번들: 갱신 찾기: 검사할 어셋번들: " + info.bundleName);
            if (cache.IsCached(BundleAddress.Url(info.bundleName), BundleAddress.Version(info.checksum)))
            {
                Log.Info("번들: 갱신용 찾기: 대상 아님: " + info.bundleName);
                continue;
            }

            Log.Info("번들: 갱신 찾기: Not Caching AssetBundle: " + info.bundleName + ", CRC : " + info.checksum.ToString(CultureInfo.InvariantCulture));
            string lower = info.bundleName.ToLowerInvariant();
            string stored = Settings.GetString(lower);
            if (stored.Length > 0)
            {
                Log.Info("번들: 갱신용 찾기: 캐싱 정보 삭제");
                cache.ClearCachedVersion(lower, BundleAddress.Version(stored));
            }

            expired.Add(info);
        }

        allData.inst.expiredAssetBundleInfos = expired;
        return expired;
    }

    /// <summary>
    /// Stores every entry's checksum under its lower-cased name. The settings store writes them to disk, atomically,
    /// at the end of this frame.
    /// </summary>
    public void SetAssetBundleInfos()
    {
        foreach (AssetBundleInfo info in allData.inst.assetBundleInfos ?? [])
        {
            string checksum = info.checksum.ToString(CultureInfo.InvariantCulture);
            Log.Info("번들: 번들정보 저장: 이름: " + info.bundleName);
            Log.Info("번들: 번들정보 저장: CRC: " + checksum);
            Settings.SetString(info.bundleName.ToLowerInvariant(), checksum);
        }
    }

    public void SetPartitionBundleInfos()
    {
        foreach (AssetBundleInfo info in allData.inst.PartitionAssetBundleInfos ?? [])
        {
            Settings.SetString(info.bundleName, info.checksum.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Downloads one bundle into the bundle cache through the file downloader. The desktop has no other source of
    /// bundles, so every platform downloads here (reporting success without a download would leave the cache empty).
    /// </summary>
    public void DownloadAssetBundle(AssetBundleInfo assetBundleInfo, Action<float>? progressCallback, Action<AssetBundleInfo>? successCallback, Action<Exception?>? errorCallback)
    {
        _assetBundleInfo = assetBundleInfo;
        _progressCallback = progressCallback ?? _progressCallback;
        _successCallback = successCallback ?? _successCallback;
        _errorCallback = errorCallback ?? _errorCallback;
        string url = BundleAddress.Url(assetBundleInfo.bundleName);
        Log.Info("★★★★★소문자! : " + assetBundleInfo.bundleName.ToLowerInvariant());
        FileDownloader.DownloadFile(url, ASSET_BUNDLE_PATH, GetAssetBundleFileNameWithExt(assetBundleInfo.bundleName), assetBundleInfo.checksum, FileDownloader.DownloadType.UNZIP, true);
    }

    /// <summary>Nothing to do on a scene change: bundles stay open (<see cref="UNLOAD_BUNDLES_ON_CHANGE_SCENE"/>).</summary>
    public void LoadLevelSceneStart(string sceneName)
    {
    }

    /// <summary>Nothing to do on a scene change: bundles stay open (<see cref="UNLOAD_BUNDLES_ON_CHANGE_SCENE"/>).</summary>
    public void LoadLevelDone(string sceneName)
    {
    }

    /// <summary>The open bundle of that name, or a newly opened one (a file that did not open holds no bundle).</summary>
    public AssetFile GetAssetBundle(string bundleName, bool printLog)
    {
        string lower = bundleName.ToLowerInvariant();
        foreach (AssetFile open in mLoadedAssetBundles)
        {
            if (open.name == lower)
            {
                return open;
            }
        }

        bundleLoadingTimeChecker?.Start(bundleName, CheckMinTime, CheckWarnTime);
        var file = new AssetFile();
        if (file.Load(GetAssetBundleLocalFileFullPath(lower), lower))
        {
            mLoadedAssetBundles.Add(file);
            if (printLog)
            {
                assetBundleFileEvent?.OnAssetBundleFileLoaded(lower);
            }
        }

        bundleLoadingTimeChecker?.Stop(bundleName);
        return file;
    }

    public bool LoadAssetBundle(string assetBundleName, bool printLog) => GetAssetBundle(assetBundleName, printLog) is not null;

    public T? LoadFrom<T>(string assetBundleName, string objectName, bool printLog)
        where T : class => GetAssetBundle(assetBundleName, printLog).LoadAsset<T>(objectName);

    public void LoadFileAsync<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
        where T : class => bundleFileAsyncLoader.Load(assetBundleName, objectName, onEnd, onFailed);

    public void RemoveAsyncLoadBundleFiles(string assetBundleName) => bundleFileAsyncLoader.RemoveAsyncLoadBundleFiles(assetBundleName);

    public void RemoveAsyncLoadFile(string assetBundleName, string objectName) => bundleFileAsyncLoader.RemoveAsyncLoadFile(assetBundleName, objectName);

    public void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects)
    {
        string lower = bundleName.ToLowerInvariant();
        AssetFile? open = mLoadedAssetBundles.Find(f => f.name == lower);
        if (open is not null)
        {
            Remove(open, unloadAllLoadedObjects);
        }
    }

    public void ReleaseAllAssetBundle()
    {
        for (int i = mLoadedAssetBundles.Count - 1; i >= 0; i--)
        {
            Remove(mLoadedAssetBundles[i], true);
        }
    }

    public List<string>? GetLoadedAssetBundleNames() => mLoadedAssetBundles.ConvertAll(f => f.name);

    private void Remove(AssetFile file, bool unloadAllLoadedObjects)
    {
        assetBundleFileEvent?.OnAssetBundleFileUnloaded(file.name);
        file.Unload(unloadAllLoadedObjects);
        mLoadedAssetBundles.Remove(file);
    }

    private void OnDownloadComplete(string url)
    {
        if (_assetBundleInfo is not null)
        {
            // Under the lower-cased name, where the checksum goes too: a listed name such as "Sound" must not
            // overwrite one of the game's own settings.
            Settings.SetInt(_assetBundleInfo.bundleName.ToLowerInvariant(), _assetBundleInfo.version);
            if (_successCallback is not null)
            {
                _successCallback(_assetBundleInfo);
            }
        }
    }

    private void OnDownloadProgressChanged(string url, float progress) => _progressCallback?.Invoke(progress);

    private void OnDownloadError(string message) => _errorCallback?.Invoke(null);

    private void Preload(List<AssetBundleInfo>? infos, Action? onEnd)
    {
        foreach (AssetBundleInfo info in infos ?? [])
        {
            string lower = info.bundleName.ToLowerInvariant();
            if (mLoadedAssetBundles.Exists(f => f.name == lower))
            {
                continue;
            }

            (preloadBundleInfos ??= new Queue<AssetBundleInfo>()).Enqueue(info);
        }

        if (preloadBundleInfos is null || runner is null)
        {
            onEnd?.Invoke();
            return;
        }

        bundleLoadingTimeChecker?.Start("preload", CheckMinTime, CheckWarnTime);
        runner.StartRoutine(CRT_Preload(onEnd));
    }

    /// <summary>Opens the queued bundles one a frame from the ones the content update opened.</summary>
    private IEnumerator CRT_Preload(Action? onEnd)
    {
        while (preloadBundleInfos is { Count: > 0 } queue)
        {
            string lower = queue.Dequeue().bundleName.ToLowerInvariant();
            bundleLoadingTimeChecker?.Start(lower, CheckMinTime, CheckWarnTime);
            var file = new AssetFile();
            file.StartToLoadAsync(GetAssetBundleLocalFileFullPath(lower), lower, null);
            bundleLoadingTimeChecker?.Stop(lower);
            if (file.assetBundle is not null)
            {
                mLoadedAssetBundles.Add(file);
                assetBundleFileEvent?.OnAssetBundleFileLoaded(lower);
            }

            yield return null;
        }

        preloadBundleInfos = null;
        bundleLoadingTimeChecker?.Stop("preload");
        onEnd?.Invoke();
    }
}
