using System.Collections;
using QuokkaHops.Engine.Core;

namespace ab;

/// <summary>
/// The queue of asynchronous asset requests: first in, first out, one asset load at a time, with cancellation of
/// queued requests by bundle, or by bundle and object. A cancellation that arrives while a load runs is kept until
/// that load completes. Name comparisons are exact.
/// </summary>
public sealed class BundleFileAsyncLoader
{
    private readonly List<AsyncLoadInfo> asyncLoadFiles = [];
    private readonly List<AsyncLoadInfo> asyncRemoveFiles = [];
    private readonly List<string> asyncRemoveBundleFiles = [];
    private Component? runner;
    private IGetAssetBundle? getAssetBundler;
    private RoutineHandle? loadAsyncFileCoroutine;
    private bool isFileLoading;

    /// <summary>Opens bundles for the queue (the bundle file loader).</summary>
    public interface IGetAssetBundle
    {
        AssetFile GetAssetBundle(string bundleName, bool printLog);
    }

    /// <summary>Requests waiting or in flight, index 0 first.</summary>
    public int QueuedCount => asyncLoadFiles.Count;

    public bool IsRunning => loadAsyncFileCoroutine is not null;

    public void Initialize(Component runner_, IGetAssetBundle getAssetBundler_)
    {
        runner = runner_;
        getAssetBundler = getAssetBundler_;
    }

    /// <summary>Queues a request; <paramref name="onEnd"/> gets the loaded asset, <paramref name="onFailed"/> is told when there is none.</summary>
    public void Load<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
        where T : class
    {
        Action<object?>? wrapper = onEnd is null ? null : loaded => onEnd(AssetFile.ConvertObject<T>(loaded));
        asyncLoadFiles.Add(new AsyncLoadInfo(assetBundleName, objectName, typeof(T), wrapper) { onFailed = onFailed });
        if (loadAsyncFileCoroutine is null && runner is not null)
        {
            isFileLoading = false;
            loadAsyncFileCoroutine = runner.StartRoutine(CRT_LoadQueue());
        }
    }

    public void RemoveAsyncLoadBundleFiles(string assetBundleName)
    {
        if (loadAsyncFileCoroutine is null)
        {
            asyncLoadFiles.RemoveAll(r => r.bundleName == assetBundleName);
        }
        else if (!asyncRemoveBundleFiles.Contains(assetBundleName) && asyncLoadFiles.Exists(r => r.bundleName == assetBundleName))
        {
            asyncRemoveBundleFiles.Add(assetBundleName);
        }
    }

    public void RemoveAsyncLoadFile(string assetBundleName, string objectName)
    {
        if (loadAsyncFileCoroutine is null)
        {
            int at = IndexOf(assetBundleName, objectName);
            if (at >= 0)
            {
                asyncLoadFiles.RemoveAt(at);
            }
        }
        else if (IndexOf(assetBundleName, objectName) >= 0)
        {
            asyncRemoveFiles.Add(new AsyncLoadInfo(assetBundleName, objectName, null, null));
        }
    }

    /// <summary>Removes the first queued request for both names; with <paramref name="checkRemoveList"/> only when it is pending cancellation.</summary>
    public bool RemoveAsyncLoadFileIfExistInList(string assetBundleName, string objectName, bool checkRemoveList)
    {
        if (checkRemoveList && !asyncRemoveFiles.Exists(r => r.bundleName == assetBundleName && r.objectName == objectName))
        {
            return false;
        }

        int at = IndexOf(assetBundleName, objectName);
        if (at < 0)
        {
            return false;
        }

        asyncLoadFiles.RemoveAt(at);
        return true;
    }

    /// <summary>Removes every queued request of the bundle; with <paramref name="checkRemoveList"/> only when it is pending cancellation.</summary>
    public bool RemoveAsyncBundleLoadFilesIfExistInList(string assetBundleName, bool checkRemoveList)
    {
        if (checkRemoveList && !asyncRemoveBundleFiles.Contains(assetBundleName))
        {
            return false;
        }

        return asyncLoadFiles.RemoveAll(r => r.bundleName == assetBundleName) > 0;
    }

    private int IndexOf(string bundleName, string objectName) =>
        asyncLoadFiles.FindIndex(r => r.bundleName == bundleName && r.objectName == objectName);

    private IEnumerator CRT_LoadQueue()
    {
        while (asyncLoadFiles.Count > 0)
        {
            if (isFileLoading)
            {
                yield return null;
                continue;
            }

            AsyncLoadInfo request = asyncLoadFiles[0];
            AssetFile? file = getAssetBundler?.GetAssetBundle(request.bundleName, true);
            if (file is null || runner is null)
            {
                asyncLoadFiles.RemoveAt(0);
                request.onFailed?.Invoke();
                continue;
            }

            isFileLoading = true;
            file.LoadAssetAsync<object>(runner, request.objectName, loaded => OnLoaded(request, loaded));
        }

        loadAsyncFileCoroutine = null;
    }

    private void OnLoaded(AsyncLoadInfo request, object? loaded)
    {
        isFileLoading = false;
        bool cancelledItself = RemoveAsyncLoadFileIfExistInList(request.bundleName, request.objectName, true);
        if (cancelledItself)
        {
            // That cancellation is used up: applied again below it would also drop the next request for the object.
            asyncRemoveFiles.RemoveAt(asyncRemoveFiles.FindIndex(r => r.bundleName == request.bundleName && r.objectName == request.objectName));
        }

        bool cancelled = cancelledItself || RemoveAsyncBundleLoadFilesIfExistInList(request.bundleName, true);
        if (!cancelled)
        {
            if (loaded is not null)
            {
                request.onEnd?.Invoke(loaded);
            }
            else
            {
                request.onFailed?.Invoke();
            }

            if (asyncLoadFiles.Count > 0 && ReferenceEquals(asyncLoadFiles[0], request))
            {
                asyncLoadFiles.RemoveAt(0);
            }
        }

        foreach (AsyncLoadInfo removal in asyncRemoveFiles)
        {
            int at = IndexOf(removal.bundleName, removal.objectName);
            if (at >= 0)
            {
                asyncLoadFiles.RemoveAt(at);
            }
        }

        asyncRemoveFiles.Clear();
        foreach (string bundleName in asyncRemoveBundleFiles)
        {
            asyncLoadFiles.RemoveAll(r => r.bundleName == bundleName);
        }

        asyncRemoveBundleFiles.Clear();
    }

    /// <summary>One queued request.</summary>
    public sealed class AsyncLoadInfo(string bundleName_, string objectName_, Type? type_, Action<object?>? onEnd_)
    {
        public string bundleName = bundleName_;

        public string objectName = objectName_;

        public Type? type = type_;

        public Action<object?>? onEnd = onEnd_;

        /// <summary>Told when the request ends without an asset (nothing loaded, or no bundle to load from).</summary>
        public Action? onFailed;
    }
}
