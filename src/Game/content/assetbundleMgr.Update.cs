using System.Collections;
using System.Globalization;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Web;

namespace mfw;

/// <summary>The content update: list fetch, update check, loading of the current bundles, download, completion.</summary>
public sealed partial class assetbundleMgr
{
    public const string NoUrlMessage = "No URL for downloading asset bundles.";

    /// <summary>Above this many megabytes the user is told the size before the download starts.</summary>
    private const float AskAboveMegabytes = 5.0f;

    private const int ListAttempts = 100000000;

    /// <summary>The built-in copy of the bundle list.</summary>
    private const string DefaultListResource = "asset_bundle_list";

    /// <summary>
    /// Starts a content update; <paramref name="onDownload_Completed_Callback_"/> runs once every listed bundle is
    /// current. Without a bundle base URL the user is told so and nothing is requested.
    /// </summary>
    public void start_AssetBundle_Downloading(Action? onDownload_Completed_Callback_)
    {
        Log.Info("번들: 다운로드 시작");
        IsUpdating = true;
        if (allData.inst.assetBundleDownloadUrlBase is null)
        {
            Log.Warning("** 번들:다운로드 URL 없음 **");
            CommonPopup.msg_box(CommonPopup.BoxType.ok_only, NoUrlMessage, false, null);

            // Every request would go to no server and end in the retry popup, again and again.
            StopUpdate("no bundle base URL");
            return;
        }

        notify_CanShowUI?.Invoke(false);
        onDownload_Completed_Callback = onDownload_Completed_Callback_;
        StartRoutine(CRT_download_AssetBundleInfo(() => StartRoutine(real_start_of_download())));
    }

    /// <summary>Fetches the bundle list, offering a retry for as long as the user wants one, then checks for updates.</summary>
    public IEnumerator CRT_download_AssetBundleInfo(Action call_when_finish_)
    {
        for (int attempt = 0; attempt < ListAttempts; attempt++)
        {
            string url = allData.inst.asset_bundle_list_json_url ?? allData.inst.assetBundleDownloadUrlBase + ab.Const.BUNDLE_LIST_JSON_FILE;
            Log.Info("번들 제이슨: " + url);
            using WebRequest request = WebRequest.Get(url);
            yield return request.Send();
            if (!request.IsNetworkError && !request.IsHttpError)
            {
                load_assetbundlelist_json(request.Text ?? string.Empty);
                inst.init();

                // The cache's index is read at start-up; judged before, every bundle would look expired.
                while (!Runtime.Current.Bundles.Cache.IsReady)
                {
                    yield return null;
                }

                CheckAssetUpdate(call_when_finish_);
                yield break;
            }

            Log.Warning(string.IsNullOrEmpty(request.Error)
                ? "번들: Update Checker encountered an unknown error"
                : "번들: Update Checker encountered an error: " + request.Error + " (" + url + ")");
            CommonPopup.set_OKBtn_text(TempString.RETRY_DOWNLOAD_BTN);
            yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, TempString.RETRY_DOWNLOAD_ERR_MSG2, false, null);
            CommonPopup.reset_OKBtn_text();
        }

        yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, TempString.ERR_DOWNLOAD_FAIL_UPDATE, false, null);
        StopUpdate("the bundle list could not be fetched");
    }

    /// <summary>Parses a bundle list into <see cref="allData.assetBundleInfos"/>; an empty or bad list gives the built-in one.</summary>
    public void load_assetbundlelist_json(string jstxt_)
    {
        if (string.IsNullOrEmpty(jstxt_))
        {
            save_default_assetbundlelist();
            Log.Warning("번들: 다운로드 받은 번들 정보가 이상함: 값: 기본값으로 채워서 넘김");
            return;
        }

        Log.Info("번들: 정보JSON: " + jstxt_);
        List<ab.AssetBundleInfo> infos;
        try
        {
            infos = ab.BundleList.Parse(jstxt_, RefuseName);
        }
        catch (FormatException e)
        {
            Log.Error("번들: 번들 정보를 allData.inst.assetBundleInfos 넣는 중에 오류 발생");
            Log.Error("번들: the bundle list is not usable: " + e.Message);
            save_default_assetbundlelist();
            return;
        }

        Log.Info("번들: allData.inst.assetBundleInfos 채우기");
        foreach (ab.AssetBundleInfo info in infos)
        {
            Log.Info("번들: 이름:" + info.bundleName + " CRC: " + info.checksum.ToString(CultureInfo.InvariantCulture) + " SIZE: " + info.size.ToString(CultureInfo.InvariantCulture));
        }

        allData.inst.assetBundleInfos = infos;
    }

    /// <summary>Uses the built-in bundle list: names only, checksums and sizes 0.</summary>
    public void save_default_assetbundlelist()
    {
        string? text = Runtime.Current.Resources.LoadText(DefaultListResource);
        try
        {
            allData.inst.assetBundleInfos = text is null ? [] : ab.BundleList.ParseNamesOnly(text, RefuseName);
        }
        catch (FormatException e)
        {
            Log.Error("번들: the built-in bundle list is not usable: " + e.Message);
            allData.inst.assetBundleInfos = [];
        }

        if (text is null)
        {
            Log.Error("번들: there is no built-in bundle list (Resources/" + DefaultListResource + ")");
        }
    }

    /// <summary>Finds the expired bundles; opens the current ones and goes on with <paramref name="call_when_finish_"/>.</summary>
    public void CheckAssetUpdate(Action call_when_finish_)
    {
        List<ab.AssetBundleInfo> listed = allData.inst.assetBundleInfos ?? [];
        if (allData.inst.all_bundle_info_dict is null)
        {
            Log.Info("=== 체크할 Bundle 목록 =========================================");
            allData.inst.all_bundle_info_dict = [];
            foreach (ab.AssetBundleInfo info in listed)
            {
                string lower = info.bundleName.ToLowerInvariant();
                allData.inst.all_bundle_info_dict[lower] = info;
                Log.Info("BundleName : " + lower + ", BundleChecksum : " + info.checksum.ToString(CultureInfo.InvariantCulture));
            }

            Log.Info("=============================================");
        }
        else
        {
            // The map stays the one built first, but its entries follow the newest list: a bundle is opened at the
            // checksum it was last judged by, never at one the cache no longer holds.
            foreach (ab.AssetBundleInfo info in listed)
            {
                allData.inst.all_bundle_info_dict[info.bundleName.ToLowerInvariant()] = info;
            }
        }

        Log.Info("allData.inst.all_bundle_info_dict: Count: " + allData.inst.all_bundle_info_dict.Count.ToString(CultureInfo.InvariantCulture));
        GetExpiredAssetBundleInfos(expired =>
        {
            if (expired is null || expired.Count == 0)
            {
                StartRoutine(SettingBundle(call_when_finish_));
            }
            else
            {
                StartRoutine(CRT_OpenCurrentBundles(expired, call_when_finish_));
            }
        });
    }

    /// <summary>Asks the loader which bundles the cache lacks at their listed checksum.</summary>
    public void GetExpiredAssetBundleInfos(Action<List<ab.AssetBundleInfo>> callback)
    {
        allData.inst.expiredAssetBundleInfos = null;
        callback(assetLoader!.GetExpiredAssetBundleInfos());
    }

    /// <summary>Opens every listed bundle from the cache, one after another.</summary>
    public IEnumerator SettingBundle(Action? _OnEnd)
    {
        CloseAllBundles();
        foreach (ab.AssetBundleInfo info in allData.inst.assetBundleInfos ?? [])
        {
            Log.Info("SettingBundle: before send request with: " + info.bundleName);
            using BundleRequest request = CacheRequest(info);
            yield return request.Send();
            Log.Info("SettingBundle: ing with: " + info.bundleName);
            if (request.Bundle is Bundle bundle)
            {
                allData.inst.all_assetbundle_list!.Add(bundle);
            }
            else if (request.Error is null)
            {
                Log.Info("SettingBundle: no bundle for " + info.bundleName);
            }
            else
            {
                Log.Error("SettingBundle: " + info.bundleName + ": " + request.Error);
            }
        }

        _OnEnd?.Invoke();
    }

    /// <summary>Asks before a big download, then has the display download the expired bundles.</summary>
    public IEnumerator real_start_of_download()
    {
        List<ab.AssetBundleInfo> target = allData.inst.expiredAssetBundleInfos ?? allData.inst.assetBundleInfos ?? [];
        long bytes = 0;
        foreach (ab.AssetBundleInfo info in target)
        {
            bytes += info.size;
        }

        float megabytes = bytes / 1024f / 1024f;
        Log.Info("번들: 다운 받을 크기: " + megabytes.ToString(CultureInfo.InvariantCulture) + " MB, " + bytes.ToString(CultureInfo.InvariantCulture));
        if (megabytes > AskAboveMegabytes)
        {
            CommonPopup.setLongBtn_Msg(TempString.MSG_DOWNLOAD_START_BTN);
            string question = string.Format(CultureInfo.InvariantCulture, TempString.MSG_DOWNLOAD_SIZE_WARNING2, megabytes.ToString("n2", CultureInfo.InvariantCulture));
            yield return CommonPopup.msg_box(CommonPopup.BoxType.long_msg_btn, question, false, null);
            if (CommonPopup.returnValue == CommonPopup.Retrun.NO)
            {
                yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, TempString.MSG_APP_RESTART_NEED, false, null);
                Log.Info("번들: 다운 받지 않습니다.");
                StopUpdate("the download was declined");
                yield break;
            }
        }

        if (notify_CanShowUI is null)
        {
            Log.Info("BDL:DN: notify_CanShowUI - call fail");
        }
        else
        {
            notify_CanShowUI(true);
        }

        if (UI_ResourceDownload.inst is UI_ResourceDownload display)
        {
            display.StartDownload(target, onDownloadCompleted, null);
        }
        else
        {
            Log.Warning("BDL:DN: UI_ResourceDownload.inst.StartDownload FAIL. UI_ResourceDownload.inst , is exist?");
            StopUpdate("there is no download display");
        }
    }

    /// <summary>Every bundle is current: the versions are stored, the display hides and the caller is told.</summary>
    public void onDownloadCompleted()
    {
        SetAssetBundleInfos();
        Log.Info("번들다운: onDownloadCompleted()");
        IsUpdating = false;
        onUpdate_Completed?.Invoke();
        if (notify_CanShowUI is null)
        {
            Log.Info("번들:다운: notify_CanShowUI 콜 실패");
        }
        else
        {
            notify_CanShowUI(false);
        }

        if (onDownload_Completed_Callback is null)
        {
            Log.Info("번들:다운: onDownload_Completed_Callback 콜 실패");
        }
        else
        {
            onDownload_Completed_Callback();
        }
    }

    public void SetAssetBundleInfos() => assetLoader?.SetAssetBundleInfos();

    public void DownloadAssetBundle(ab.AssetBundleInfo assetBundleInfo, Action<float> progressCallback, Action<ab.AssetBundleInfo> successCallback, Action<Exception?> errorCallback) =>
        assetLoader!.DownloadAssetBundle(assetBundleInfo, progressCallback, successCallback, errorCallback);

    private static BundleRequest CacheRequest(ab.AssetBundleInfo info) =>
        Runtime.Current.Bundles.GetVersioned(ab.BundleAddress.Url(info.bundleName), ab.BundleAddress.Version(info.checksum), info.bundleName.ToLowerInvariant());

    private static void RefuseName(string name, string problem) =>
        Log.Error("번들: refused the bundle name '" + name + "' from the bundle list: " + problem);

    /// <summary>
    /// Closes every bundle the loader holds and every bundle the content update opened, with the objects loaded from
    /// them, so each is opened afresh at its listed checksum. Bundles others opened (the resource manager's) stay.
    /// </summary>
    private void CloseAllBundles()
    {
        List<Bundle> opened = allData.inst.all_assetbundle_list ??= [];
        assetLoader?.ReleaseAllAssetBundle();
        foreach (Bundle bundle in opened)
        {
            if (bundle.IsLoaded)
            {
                bundle.Unload(true);
            }
        }

        opened.Clear();
    }

    /// <summary>Opens the bundles that are current, one after another, and reports what is open.</summary>
    private IEnumerator CRT_OpenCurrentBundles(List<ab.AssetBundleInfo> expired, Action call_when_finish_)
    {
        CloseAllBundles();
        foreach (ab.AssetBundleInfo info in allData.inst.assetBundleInfos ?? [])
        {
            if (expired.Contains(info))
            {
                continue;
            }

            using BundleRequest request = CacheRequest(info);
            yield return request.Send();
            Log.Info("Not Expired Bundle Setting! : " + info.bundleName);
            if (request.IsNetworkError || request.IsHttpError)
            {
                continue;
            }

            if (request.Bundle is Bundle bundle)
            {
                allData.inst.all_assetbundle_list!.Add(bundle);
            }
            else
            {
                Log.Info("SettingBundle null!, ");
            }
        }

        foreach (Bundle bundle in allData.inst.all_assetbundle_list!)
        {
            Log.Info("Cur Add Bundle : " + bundle.Name);
            if (bundle.Name == ab.Const.AB_NAME.MINIGAME)
            {
                if (UI_ResourceDownload.inst?.doReady_MiniGameBundle is Action ready)
                {
                    ready();
                }
                else
                {
                    Log.Info("onReady_MiniGameBundle is null");
                }
            }
        }

        call_when_finish_();
    }
}
