using System.Collections;
using System.Globalization;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Fetches one asset bundle through the engine's versioned bundle cache: a bundle already cached under the same
/// URL and checksum is served without the network. Progress, failure and completion go to the shared notification
/// lists, which tell downloads apart only by URL. Each download lives on its own "_bFileDownloader" object, which
/// removes itself 3 seconds after the download ends. The class also offers worker-side operations that stream a
/// download into files (plain, or extracted from a ZIP) through <see cref="QueueStream"/>.
/// </summary>
public sealed partial class FileDownloader : Component
{
    public const int WebReqeustTimeout = 10000;
    public const int BufferSize = 10240;

    private const string ObjectName = "_bFileDownloader";
    private const float SelfDestroyDelay = 3.0f;

    private static readonly RunLocal<Notifications> s_notifications = new(() => new Notifications());

    public string m_strBundle_URL = string.Empty;
    public long m_lBundle_Crc;

    public enum DownloadType
    {
        DOWNLOAD = 0,
        UNZIP = 1,
    }

    /// <summary>Raised with the bundle URL and a progress 0..1 once per frame while a request runs, then with 1.</summary>
    public static event Action<string, float>? OnDownloadProgressChanged
    {
        add => Change(ref s_notifications.Value.Progress, value, add: true);
        remove => Change(ref s_notifications.Value.Progress, value, add: false);
    }

    /// <summary>Raised with the error text when a request ends with a network or HTTP error.</summary>
    public static event Action<string>? OnDownloadError
    {
        add => Change(ref s_notifications.Value.Error, value, add: true);
        remove => Change(ref s_notifications.Value.Error, value, add: false);
    }

    /// <summary>Raised with the bundle URL when a request ends without error.</summary>
    public static event Action<string>? OnDownloadComplete
    {
        add => Change(ref s_notifications.Value.Complete, value, add: true);
        remove => Change(ref s_notifications.Value.Complete, value, add: false);
    }

    /// <summary>Declared for subscribers; no download raises it.</summary>
    public static event Action<string>? OnDownloadStart
    {
        add => Change(ref s_notifications.Value.Start, value, add: true);
        remove => Change(ref s_notifications.Value.Start, value, add: false);
    }

    /// <summary>
    /// Starts one cached bundle download of <paramref name="url"/> whose version is the checksum
    /// <paramref name="fileLength"/>; the path, name, type and overwrite arguments are accepted for the callers and
    /// not used.
    /// </summary>
    public static bool DownloadFile(string url, string path, string fileName, long fileLength, DownloadType downloadType, bool overwrite)
    {
        FileDownloader downloader = CreateGameobject();
        downloader.StartDownload(url, path, fileName, fileLength);
        return true;
    }

    public static FileDownloader CreateGameobject()
    {
        var obj = new SceneObject(ObjectName);
        return obj.AddComponent<FileDownloader>();
    }

    public bool StartDownload(string _Url, string _Path, string _Name, long _FileLength)
    {
        m_strBundle_URL = _Url;
        m_lBundle_Crc = _FileLength;
        Log.Info("FDN: URL: " + m_strBundle_URL);
        Log.Info("FDN: CRC : " + m_lBundle_Crc.ToString(CultureInfo.InvariantCulture));
        StartRoutine(Download_Start_WithCache());
        return true;
    }

    public IEnumerator Download_Start_WithCache()
    {
        Log.Info("FDN: Bundle Download Start!");
        BundleSystem bundles = Runtime.Current.Bundles;
        while (!bundles.Cache.IsReady)
        {
            Log.Info("FDN: Caching Setting!");
            yield return null;
        }

        Log.Info("FDN: Download URL: " + m_strBundle_URL);
        ContentHash version = ContentHash.Parse(m_lBundle_Crc.ToString(CultureInfo.InvariantCulture));
        BundleRequest request = bundles.GetVersioned(m_strBundle_URL, version).Send();
        try
        {
            float elapsed = 0f;
            while (!request.IsDone)
            {
                s_notifications.Value.Progress?.Invoke(m_strBundle_URL, request.Progress);
                elapsed += Time.DeltaTime;
                yield return null;
            }

            Log.Info("FDN: Request_Done!");
            s_notifications.Value.Progress?.Invoke(m_strBundle_URL, 1.0f);
            Log.Info("FDN: CompleteTime : " + elapsed.ToString(CultureInfo.InvariantCulture));
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Error("FDN: Request Error! :" + (request.IsHttpError ? "True" : "False"));
                if (s_notifications.Value.Error is { } onError)
                {
                    onError(string.IsNullOrEmpty(request.Error) ? "FDN: Bundle download failed." : request.Error);
                }
                else
                {
                    Log.Error("BDL: OnDownloadError is null. ");
                }
            }
            else
            {
                Complete(request.Bundle!);
            }
        }
        finally
        {
            request.Dispose();
            SceneObject.Destroy(SceneObject, SelfDestroyDelay);
        }
    }

    protected override void OnCreated() => SceneObject.SetActive(true);

    private void Complete(Bundle bundle)
    {
        Log.Info("FDN: BUndleURL : " + m_strBundle_URL);
        IReadOnlyList<string> names = bundle.GetAllAssetNames();
        allData.inst.all_assetbundle_list ??= [];
        if (names.Count > 0)
        {
            Log.Info("FDN: DownBundle : " + names[0]);
            Log.Info("FDN: DownBundlePtr : " + bundle);
            allData.inst.all_assetbundle_list.Add(bundle);
        }
        else
        {
            Log.Warning("FDN: 번들: " + bundle.Name + ", 에 값이 없음");
        }

        s_notifications.Value.Complete?.Invoke(m_strBundle_URL);
    }

    /// <summary>Adds or removes a handler by compare-and-swap, so concurrent changes from any thread are not lost.</summary>
    private static void Change<T>(ref T? list, T? handler, bool add)
        where T : Delegate
    {
        T? seen = list;
        while (true)
        {
            T? next = (T?)(add ? Delegate.Combine(seen, handler) : Delegate.Remove(seen, handler));
            T? found = Interlocked.CompareExchange(ref list, next, seen);
            if (ReferenceEquals(found, seen))
            {
                return;
            }

            seen = found;
        }
    }

    /// <summary>The four notification lists of one run.</summary>
    private sealed class Notifications
    {
        public Action<string, float>? Progress;
        public Action<string>? Error;
        public Action<string>? Complete;
        public Action<string>? Start;
    }
}
