using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Engine.UI;
using QuokkaHops.Engine.Web;

namespace mfw;

/// <summary>
/// The loading scene's content panel: brings the data files and the asset bundles up to date from the configured
/// content server, shows what it fetched, and shows the sprite "wobbert" from the bundle "textures". Its test UI
/// object is hidden until a bundle update completes.
/// </summary>
public sealed class loading_scene : Component
{
    /// <summary>The file on the content server that names the bundle base URL and the bundle list.</summary>
    public const string BundleInfoFile = "bundle_info.json";

    /// <summary>Shown when a bundle update completes; hidden before the first frame.</summary>
    public SceneObject? testUI;

    /// <summary>The title's button that opens the panel.</summary>
    public Button? openButton;

    /// <summary>Starts the bundle update.</summary>
    public Button? bundleButton;

    /// <summary>Shows the sprite loaded from the bundle "textures".</summary>
    public Image? testImage;

    /// <summary>The panel itself, opened and closed by the title's content button.</summary>
    public SceneObject? panelRoot;

    /// <summary>Names the server the update would ask.</summary>
    public Label? serverLabel;

    /// <summary>What the update is doing, and afterwards what it fetched.</summary>
    public Label? statusLabel;

    /// <summary>Disabled while an update runs, so only one runs at a time.</summary>
    public Button? updateButton;

    private bool updating;
    private bool fetchingBundleInfo;

    /// <summary>Raised when a bundle update started here ends: true when every bundle is current, false when it stopped.</summary>
    public event Action<bool>? BundleUpdateEnded;

    /// <summary>Opens the panel, or closes it when it is open.</summary>
    public void onClick_TogglePanel()
    {
        if (!panelRoot)
        {
            return;
        }

        panelRoot!.SetActive(!panelRoot.ActiveSelf);
        if (serverLabel)
        {
            serverLabel!.Text = AppConfig.Current.ContentUrl.Length == 0
                ? "Server: none (offline)"
                : "Server: " + LoadingScene.ContentDataUrl;
        }
    }

    /// <summary>Checks the data versions on the content server and fetches every data file that changed.</summary>
    public void onClick_UpdateDataFiles()
    {
        if (!updating)
        {
            _ = UpdateDataFiles();
        }
    }

    /// <summary>Reads the bundle info from the content server, then starts the bundle update.</summary>
    public void onClick_StartDownload()
    {
        if (fetchingBundleInfo || assetbundleMgr.inst.IsUpdating)
        {
            return;
        }

        if (AppConfig.Current.ContentUrl.Length == 0)
        {
            StartBundleUpdate();
            return;
        }

        StartRoutine(CRT_FetchBundleInfo());
    }

    /// <summary>Shows the sprite "wobbert" from the bundle "textures" on the panel.</summary>
    public void onClick_LoadAsset_1()
    {
        Sprite? sprite = assetbundleMgr.inst.LoadFrom<Sprite>(ab.Const.AB_NAME.TEXTURE, "wobbert", true);
        if (testImage)
        {
            testImage!.Sprite = sprite;
            testImage.SceneObject.SetActive(sprite is not null);
        }

        if (sprite is null)
        {
            Show("The sprite \"wobbert\" is not available: update the bundles first.");
        }
    }

    /// <summary>
    /// Takes the bundle info read from <paramref name="infoUrl"/>: relative URLs in it are resolved against that
    /// address (so the content folder can be served from anywhere), then it is handed to the app shell's reader.
    /// </summary>
    public static bool TakeBundleInfo(JsonObject info, Uri infoUrl, AppMain shell)
    {
        const string BaseKey = "android_base_url";
        const string PlatformKey = "android";
        Resolve(info, BaseKey, infoUrl);
        if (info[PlatformKey] is JsonObject platform)
        {
            Resolve(platform, ab.Const.BUNDLE_LIST_JSON_FILE, infoUrl);
        }

        return shell.load_BundleDownload_Info(info);
    }

    protected override void OnFirstFrame()
    {
        if (testUI)
        {
            testUI!.SetActive(false);
        }

        if (testImage)
        {
            testImage!.SceneObject.SetActive(false);
        }

        assetbundleMgr.inst.onUpdate_Stopped += OnBundleUpdateStopped;
    }

    protected override void OnDestroyed()
    {
        if (assetbundleMgr.Existing is assetbundleMgr manager)
        {
            manager.onUpdate_Stopped -= OnBundleUpdateStopped;
        }
    }

    private static void Resolve(JsonObject holder, string key, Uri against)
    {
        if (holder[key] is JsonValue value && value.TryGetValue(out string? text) && Uri.TryCreate(against, text, out Uri? resolved))
        {
            holder[key] = resolved.AbsoluteUri;
        }
    }

    private static string Report(List<AssetManager.VersionData> wanted)
    {
        var text = new StringBuilder();
        int fetched = wanted.Count(static v => !v.NeedsDownload);
        text.Append(CultureInfo.InvariantCulture, $"Fetched {fetched} of {wanted.Count} data files:");
        foreach (AssetManager.VersionData entry in wanted)
        {
            text.Append('\n').Append(entry.NeedsDownload
                ? $"{entry.Name}: failed, see the log"
                : string.Format(CultureInfo.InvariantCulture, "{0}: version {1}, {2} bytes", entry.Name, entry.Next, entry.Size));
        }

        return text.ToString();
    }

    private async Task UpdateDataFiles()
    {
        if (AppConfig.Current.ContentUrl.Length == 0)
        {
            Log.Warning("data files: no content server is configured; start with --content-url URL");
            Show("No content server is configured.\nStart the game with --content-url URL\n(or set contentUrl in the config file).");
            return;
        }

        SetBusy(true);
        try
        {
            Show("Checking the data versions...");
            bool changed = await AssetManager.GetDataVersions();
            if (AssetManager.LastCheckFailed)
            {
                Show("The version check failed: the server could not be reached or refused a request (see the log).");
                return;
            }

            if (!changed)
            {
                Show(string.Format(CultureInfo.InvariantCulture, "All {0} data files are up to date.", AssetManager.m_Versions.Count));
                return;
            }

            List<AssetManager.VersionData> wanted = [.. AssetManager.m_Versions.Values.Where(static v => v.NeedsDownload)];
            await AssetManager.Downloads(
                (progress, index, count) =>
                {
                    if (index >= 0 && index < count)
                    {
                        Show(string.Format(CultureInfo.InvariantCulture, "Fetching {0} ({1}/{2})  {3:P0}", wanted[index].Name, index + 1, count, progress));
                    }
                },
                null);
            Show(Report(wanted));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error("data files: the update failed: " + e.Message);
            Show("The update failed:\n" + e.Message);
        }
        finally
        {
            SetBusy(false);
        }
    }

    /// <summary>Fetches the bundle info, offering a retry while the server cannot be reached.</summary>
    private IEnumerator CRT_FetchBundleInfo()
    {
        fetchingBundleInfo = true;
        SetBundleBusy(true);
        string url = AppConfig.Current.ContentUrl + "/" + BundleInfoFile;
        Show("Reading the bundle info...");
        while (true)
        {
            using WebRequest request = WebRequest.Get(url);
            yield return request.Send();
            if (!request.IsNetworkError && !request.IsHttpError)
            {
                fetchingBundleInfo = false;
                if (ReadBundleInfo(url, request.Text ?? string.Empty))
                {
                    StartBundleUpdate();
                }
                else
                {
                    SetBundleBusy(false);
                    Show("The bundle info from the server is not usable (see the log).");
                    BundleUpdateEnded?.Invoke(false);
                }

                yield break;
            }

            Log.Warning("번들정보: " + url + " could not be fetched: " + request.Error);
            CommonPopup.set_OKBtn_text(TempString.RETRY_DOWNLOAD_BTN);
            yield return CommonPopup.msg_box(CommonPopup.BoxType.ok_only, TempString.RETRY_DOWNLOAD_ERR_MSG2, false, null);
            CommonPopup.reset_OKBtn_text();
        }
    }

    private static bool ReadBundleInfo(string url, string text)
    {
        JsonObject? info;
        try
        {
            info = JsonText.Parse(text) as JsonObject;
        }
        catch (JsonException e)
        {
            Log.Error("번들정보: " + url + " is not valid JSON: " + e.Message);
            return false;
        }

        if (info is null)
        {
            Log.Error("번들정보: " + url + " is not a JSON object");
            return false;
        }

        if (Runtime.Current.Scenes.FindFirst<AppMain>() is not AppMain shell)
        {
            Log.Error("번들정보: there is no app shell to read the bundle info");
            return false;
        }

        if (!TakeBundleInfo(info, new Uri(url), shell) && allData.inst.assetBundleDownloadUrlBase is null)
        {
            Log.Error("번들정보: " + url + " names no \"android_base_url\"");
        }

        return true;
    }

    private void StartBundleUpdate()
    {
        if (allData.inst.assetBundleDownloadUrlBase is null)
        {
            Log.Warning("** 번들매:다운로드 URL 없음 **");
        }

        SetBundleBusy(true);
        Show("Updating the bundles...");
        assetbundleMgr.inst.start_AssetBundle_Downloading(OnBundlesCurrent);
    }

    private void OnBundlesCurrent()
    {
        SetBundleBusy(false);
        if (testUI)
        {
            testUI!.SetActive(true);
        }

        int count = allData.inst.assetBundleInfos?.Count ?? 0;
        Show(string.Format(CultureInfo.InvariantCulture, "All {0} bundles are up to date.", count));
        assetbundleMgr.inst.resourcePool?.Preload(null);
        BundleUpdateEnded?.Invoke(true);
    }

    private void OnBundleUpdateStopped(string reason)
    {
        SetBundleBusy(false);
        Show("The bundle update stopped: " + reason + ".\nPress Update bundles to try again.");
        BundleUpdateEnded?.Invoke(false);
    }

    private void SetBundleBusy(bool busy)
    {
        if (bundleButton)
        {
            bundleButton!.Interactable = !busy;
        }
    }

    private void SetBusy(bool busy)
    {
        updating = busy;
        if (updateButton)
        {
            updateButton!.Interactable = !busy;
        }

        if (LoadingScene.inst is LoadingScene scene)
        {
            scene.ActiveLoadingBar = busy;
        }
    }

    private void Show(string text)
    {
        if (statusLabel)
        {
            statusLabel!.Text = text;
        }
    }
}
