using System.Collections;
using System.Globalization;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The download display: downloads the bundles of a list one after another through the bundle manager and shows a
/// counter "n / total", a bar that fills once per progress unit and a marker moving along it. Each bundle counts for
/// its <see cref="ab.AssetBundleInfo.progressSplitCount"/> units. A failed bundle becomes the retry popup, after
/// which the loading scene takes over.
/// </summary>
public sealed class UI_ResourceDownload : Component
{
    public const string DownloadStartFailMessage = "Failed to start download extra data. please restart game.";

    /// <summary>The bar's container; shown and hidden with the display.</summary>
    public SceneObject? progBarParent;

    /// <summary>The bar; its fill goes from 0 to 1 once per progress unit.</summary>
    public Image? progressBar;

    /// <summary>The counter "n / total".</summary>
    public Label? assetCountLabel;

    public Label? downloadingTextLabel;

    public Label? downloadDetailSize;

    /// <summary>A marker moved along the bar, optional.</summary>
    public SceneObject? followObject;

    /// <summary>How far the marker travels along x while the bar fills: the bar's length in the scene.</summary>
    public float followTravel = 720f;

    [NotStored]
    public int currentUpdateAsset;

    [NotStored]
    public int fakeAssetCount;

    [NotStored]
    public int accumulatedAssetCount;

    [NotStored]
    public int totalUpdateAsset;

    [NotStored]
    public int fakeTotalUpdateAsset;

    [NotStored]
    public FirstObject? mFirstObject_Cache;

    [NotStored]
    public List<ab.AssetBundleInfo>? assetBundleInfos;

    [NotStored]
    public Action? OnCompleteDownloadCallback;

    /// <summary>Told of every finished bundle but the last; set by the loading scene.</summary>
    [NotStored]
    public Action<ab.AssetBundleInfo>? onFinishDownload_OneBundle;

    /// <summary>Called by the bundle manager once the "minigame" bundle is loaded; nothing sets it in this game.</summary>
    [NotStored]
    public Action? doReady_MiniGameBundle;

    private static readonly RunLocal<UI_ResourceDownload?> s_inst = new();

    // The counter's text is rewritten only when one of its numbers changes: progress arrives every frame.
    private int shownCount = -1;

    // The captions are scene data: emptied while the display is idle, put back when a download starts.
    private string downloadingCaption = string.Empty;
    private string detailCaption = string.Empty;
    private int shownTotal = -1;

    /// <summary>The display of this run, or null when there is none (or it is gone).</summary>
    public static UI_ResourceDownload? inst =>
        s_inst.Value is { IsAlive: true } display ? display : null;

    /// <summary>Starts downloading <paramref name="bundleInfoList"/>; an empty list completes at once.</summary>
    public void StartDownload(List<ab.AssetBundleInfo>? bundleInfoList, Action downloadCompleteCallback_, FirstObject? firstObject_)
    {
        OnCompleteDownloadCallback = downloadCompleteCallback_;
        currentUpdateAsset = 0;
        if (bundleInfoList is null || bundleInfoList.Count == 0)
        {
            Log.Info("다운로드: ============= DownLoadComplete!");
            SceneObject.SetActive(false);
            OnCompleteDownloadCallback?.Invoke();
            return;
        }

        Log.Info("다운로드: fakeTotalCount : " + 0);
        int sum = 0;
        foreach (ab.AssetBundleInfo info in bundleInfoList)
        {
            sum += info.progressSplitCount;
        }

        Log.Info("다운로드: fakeTotalCount + ab.progressSplitCount : " + sum.ToString(CultureInfo.InvariantCulture));
        fakeTotalUpdateAsset = sum;
        assetBundleInfos = bundleInfoList;
        totalUpdateAsset = bundleInfoList.Count;

        // A list started again after a failed bundle counts from its own start.
        accumulatedAssetCount = 0;
        fakeAssetCount = 0;
        SetFill(0f);
        UpdateAssetCount();
        SetText(downloadingTextLabel, downloadingCaption);
        SetText(downloadDetailSize, detailCaption);
        Log.Info("다운로드: =============DownLoadStart");
        SceneObject.SetActive(true);
        if (followObject)
        {
            followObject!.SetActive(true);
        }

        DownloadAsset(firstObject_);
    }

    /// <summary>Shows or hides the counter, the captions and the bar together.</summary>
    public void onNotify_CanShowUI(bool on_)
    {
        SetActive(assetCountLabel, on_);
        SetActive(downloadingTextLabel, on_);
        SetActive(downloadDetailSize, on_);
        if (progBarParent)
        {
            progBarParent!.SetActive(on_);
        }

        SetActive(progressBar, on_);
    }

    /// <summary>Writes the counter: the unit being downloaded (never past the total) over the total.</summary>
    public void UpdateAssetCount()
    {
        int count = Math.Min(fakeTotalUpdateAsset, fakeAssetCount + 1);
        if (!assetCountLabel || (count == shownCount && fakeTotalUpdateAsset == shownTotal))
        {
            return;
        }

        shownCount = count;
        shownTotal = fakeTotalUpdateAsset;
        assetCountLabel!.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", count, fakeTotalUpdateAsset);
    }

    /// <summary>Has the bundle manager download the entry at <see cref="currentUpdateAsset"/>.</summary>
    public void DownloadAsset(FirstObject? _Object)
    {
        mFirstObject_Cache = _Object;
        ab.AssetBundleInfo info = assetBundleInfos![currentUpdateAsset];
        Log.Info("DownloadAsset: currentUpdateAsset: " + currentUpdateAsset.ToString(CultureInfo.InvariantCulture));
        Log.Info("다운로드: 받는 번들이름: " + info.bundleName);
        assetbundleMgr.inst.DownloadAssetBundle(info, onProgressCallback, onSuccessCallback, onErrorCallback);
    }

    /// <summary>The current bundle's progress: the bar fills once per unit, the counter advances per whole unit.</summary>
    public void onProgressCallback(float progress_)
    {
        if (!IsAlive)
        {
            return;
        }

        int split = assetBundleInfos![currentUpdateAsset].progressSplitCount;
        float units = split * progress_;
        float fill = units % 1f;
        SetFill(fill);
        fakeAssetCount = accumulatedAssetCount + (int)MathF.Floor(units);
        UpdateAssetCount();
    }

    /// <summary>The current bundle has arrived: the next starts, or the list is done.</summary>
    public void onSuccessCallback(ab.AssetBundleInfo bi_)
    {
        if (!IsAlive)
        {
            return;
        }

        accumulatedAssetCount += assetBundleInfos![currentUpdateAsset].progressSplitCount;
        currentUpdateAsset++;
        if (currentUpdateAsset >= totalUpdateAsset)
        {
            SceneObject.SetActive(false);
            if (followObject)
            {
                followObject!.SetActive(false);
            }

            OnCompleteDownloadCallback?.Invoke();
            return;
        }

        UpdateAssetCount();
        DownloadAsset(mFirstObject_Cache);
        onFinishDownload_OneBundle?.Invoke(bi_);
    }

    /// <summary>The current bundle failed: the retry popup, then the loading scene takes over.</summary>
    public void onErrorCallback(Exception? ex_)
    {
        if (IsAlive)
        {
            StartRoutine(CRT_onError());
        }
    }

    protected override void OnCreated() => s_inst.Value = this;

    protected override void OnEnabled() => s_inst.Value = this;

    /// <summary>The loading scene went (Play was tapped) while bundles downloaded: that update cannot finish here.</summary>
    protected override void OnDestroyed() => assetbundleMgr.Existing?.StopUpdate("the download display closed");

    protected override void OnFirstFrame()
    {
        assetbundleMgr.inst.notify_CanShowUI = onNotify_CanShowUI;
        onNotify_CanShowUI(false);
        downloadingCaption = downloadingTextLabel ? downloadingTextLabel!.Text : string.Empty;
        detailCaption = downloadDetailSize ? downloadDetailSize!.Text : string.Empty;
        SetText(assetCountLabel, string.Empty);
        SetText(downloadingTextLabel, string.Empty);
        SetText(downloadDetailSize, string.Empty);
        shownCount = -1;
        SetFill(0f);
    }

    private static void SetActive(Component? component, bool on)
    {
        if (component)
        {
            component!.SceneObject.SetActive(on);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label)
        {
            label!.Text = text;
        }
    }

    private IEnumerator CRT_onError()
    {
        ab.AssetBundleInfo info = assetBundleInfos![currentUpdateAsset];
        string message = "AssetBundle Download Error.\n" + info.bundleName + ":" + info.version.ToString(CultureInfo.InvariantCulture)
            + ":" + info.checksum.ToString(CultureInfo.InvariantCulture);
        CommonPopup.set_OKBtn_text(TempString.RETRY_DOWNLOAD_BTN);
        yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, TempString.RETRY_DOWNLOAD_ERR_MSG, false, null);
        CommonPopup.reset_OKBtn_text();
        Log.Info(message);
        if (LoadingScene.inst is LoadingScene loading && loading.IsAlive)
        {
            loading.start_BundleDownload();
        }
        else
        {
            yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, DownloadStartFailMessage, false, null);
        }
    }

    private void SetFill(float fill)
    {
        if (progressBar)
        {
            progressBar!.FillAmount = fill;
        }

        if (followObject && followObject!.GetComponent<UiRect>() is UiRect marker)
        {
            marker.AnchoredPosition = new System.Numerics.Vector2(fill * followTravel, marker.AnchoredPosition.Y);
        }
    }
}
