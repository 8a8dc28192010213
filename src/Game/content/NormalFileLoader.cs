using QuokkaHops.Engine.Core;

namespace ab;

/// <summary>
/// A pass-through loader for working without bundles: every download is done at once, nothing is loaded, and a
/// sound's source file in the authoring project can be named.
/// </summary>
public sealed class NormalFileLoader : IAssetFileLoader
{
    public void Initialize(Component runner, IAssetBundleFileEvent assetBundleFileEvent)
    {
    }

    public void Clear()
    {
    }

    public void PreloadFiles(Action? onEnd) => onEnd?.Invoke();

    public void PreloadFiles(Action? onEnd, bool _Partition) => onEnd?.Invoke();

    public List<AssetBundleInfo> GetExpiredAssetBundleInfos() => [];

    public List<AssetBundleInfo> GetExpiredAssetBundleInfos(List<AssetBundleInfo> _Info) => [];

    public void SetAssetBundleInfos()
    {
    }

    public void SetPartitionBundleInfos()
    {
    }

    public void DownloadAssetBundle(AssetBundleInfo assetBundleInfo, Action<float>? progressCallback, Action<AssetBundleInfo>? successCallback, Action<Exception?>? errorCallback)
    {
        progressCallback?.Invoke(1f);
        successCallback?.Invoke(assetBundleInfo);
    }

    public void LoadLevelSceneStart(string sceneName)
    {
    }

    public void LoadLevelDone(string sceneName)
    {
    }

    public bool LoadAssetBundle(string assetBundleName, bool printLog) => true;

    public T? LoadFrom<T>(string assetBundleName, string objectName, bool printLog)
        where T : class => null;

    public void LoadFileAsync<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
        where T : class
    {
        T? loaded = LoadFrom<T>(assetBundleName, objectName, true);
        onEnd?.Invoke(loaded);
    }

    public void RemoveAsyncLoadBundleFiles(string assetBundleName)
    {
    }

    public void RemoveAsyncLoadFile(string assetBundleName, string objectName)
    {
    }

    public void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects)
    {
    }

    public void ReleaseAllAssetBundle()
    {
    }

    public List<string>? GetLoadedAssetBundleNames() => null;

    /// <summary>
    /// The source path of a sound in the authoring project, for the bundle "sounds" (any letter case); null for any
    /// other bundle. Music and test effects are WAV; otherwise the name's suffix picks OGG or WAV, and MP3 is the rest.
    /// </summary>
    public static string? GetAssetFilePath(string assetBundleName, string objectName)
    {
        if (!string.Equals(assetBundleName.ToLowerInvariant(), Const.AB_NAME.SOUND, StringComparison.Ordinal))
        {
            return null;
        }

        string extension = objectName.StartsWith("BGM", StringComparison.Ordinal) || objectName.StartsWith("SE_Test", StringComparison.Ordinal) ? ".wav"
            : objectName.EndsWith("_OGG", StringComparison.Ordinal) ? ".ogg"
            : objectName.EndsWith("_WAV", StringComparison.Ordinal) ? ".wav"
            : ".mp3";
        return Const.ASSETBUNDLE_DIR.SRC_ROOT + '/' + Const.AB_NAME.SOUND + '/' + objectName + extension;
    }
}
