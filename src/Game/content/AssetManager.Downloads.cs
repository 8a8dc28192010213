using System.Globalization;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Web;

namespace mfw;

public static partial class AssetManager
{
    /// <summary>
    /// Fetches, one after another, every file of <see cref="m_Versions"/> that needs it. A file whose fetch fails is
    /// logged and skipped; a file that cannot be written fails the whole task. <paramref name="onProgress"/> gets
    /// (progress of the current file, its index, the count), and (0, count - 1, count) once all are done.
    /// </summary>
    public static async Task Downloads(Action<float, int, int>? onProgress, Action? onComplete)
    {
        List<string> pending = [];
        foreach (VersionData entry in s_versions.Values)
        {
            if (entry.NeedsDownload)
            {
                pending.Add(entry.Name);
            }
        }

        int count = pending.Count;
        for (int i = 0; i < count; i++)
        {
            int index = i;
            await Download(pending[i], onProgress is null ? null : p => onProgress(p, index, count));
        }

        onProgress?.Invoke(0f, count - 1, count);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Fetches one data file into the local data folder and records its new version. A failed request is logged and
    /// changes nothing; a name that would leave the folder is refused; a failed write fails the task and leaves the
    /// previous copy and the local version list as they were.
    /// </summary>
    public static async Task Download(string key, Action<float>? onProgress)
    {
        string url = GetAssetDownloadPath(key, DateTime.Now.Ticks);
        if (DataFileName.Problem(key) is string problem)
        {
            LogRefusedName(key, url, problem);
            return;
        }

        string local = GetAssetLocalPath(key);
        using WebRequest request = WebRequest.Get(url).Send();
        while (!request.IsDone)
        {
            onProgress?.Invoke(request.Progress);
            await Task.Yield();
        }

        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error(request.Error ?? "data file request failed: " + url);
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Download bundle: {0}, uri: {1}, local: {2}", key, url, local));
        await SaveDataFile(local, request);
        await DownloadComplete(key, true);
    }

    /// <summary>Writes the finished request's body as text to <paramref name="path"/>, replacing the file, on a worker thread.</summary>
    public static Task SaveDataFile(string path, WebRequest request)
    {
        string text = TextFiles.Decode(request.Body ?? []);
        return Task.Run(() => TextFiles.WriteReplacing(path, text));
    }

    /// <summary>
    /// Marks one file as current; with <paramref name="isSave"/> also writes the local version list (every entry with
    /// its local version), replacing the old list.
    /// </summary>
    public static Task DownloadComplete(string key, bool isSave)
    {
        if (!s_versions.TryGetValue(key, out VersionData? entry))
        {
            return Task.CompletedTask;
        }

        entry.Hash = entry.Next;
        if (!isSave)
        {
            return Task.CompletedTask;
        }

        string path = LocalVersionListPath;
        string text = VersionList.Write(s_versions.Values.Select(static v => (v.Name, v.Hash)));
        return Task.Run(() => TextFiles.WriteReplacing(path, text));
    }
}
