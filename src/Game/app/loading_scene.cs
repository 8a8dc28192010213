using System.Globalization;
using System.Text;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The loading scene's download panel: brings the data files up to date from the configured content server and
/// shows what it fetched. Its test UI object is hidden until a bundle download completes.
/// </summary>
public sealed class loading_scene : Component
{
    /// <summary>Shown when a bundle download completes; hidden before the first frame.</summary>
    public SceneObject? testUI;

    /// <summary>The panel itself, opened and closed by the title's content button.</summary>
    public SceneObject? panelRoot;

    /// <summary>Names the server the update would ask.</summary>
    public Label? serverLabel;

    /// <summary>What the update is doing, and afterwards what it fetched.</summary>
    public Label? statusLabel;

    /// <summary>Disabled while an update runs, so only one runs at a time.</summary>
    public Button? updateButton;

    private bool updating;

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

    protected override void OnFirstFrame()
    {
        if (testUI)
        {
            testUI!.SetActive(false);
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
