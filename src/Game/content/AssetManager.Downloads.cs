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
        Store store = Current;
        List<string> pending = [];
        foreach (VersionData entry in store.Versions.Values)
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
            await Download(store, pending[i], onProgress is null ? null : p => onProgress(p, index, count));
        }

        onProgress?.Invoke(0f, count - 1, count);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Fetches one data file into the local data folder and records its new version. A failed request is logged and
    /// changes nothing, and so does a body that is not a whole table (empty, not a JSON array, or not as long as the
    /// answer's Content-Length or the size measured by HEAD); a name that would leave the folder is refused; a failed
    /// write fails the task and leaves the previous copy and the local version list as they were.
    /// </summary>
    public static Task Download(string key, Action<float>? onProgress) => Download(Current, key, onProgress);

    private static async Task Download(Store store, string key, Action<float>? onProgress)
    {
        string url = store.DownloadPath(key, DateTime.Now.Ticks);
        if (DataFileName.Problem(key) is string problem)
        {
            LogRefusedName(key, url, problem);
            return;
        }

        string local = store.LocalPath(key);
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

        if (BodyProblem(request, store.Versions.GetValueOrDefault(key)?.Size ?? 0) is string refused)
        {
            Log.Error($"[AssetManager] data file '{key}' from {url} refused: {refused}; the local copy stays as it was");
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Download bundle: {0}, uri: {1}, local: {2}", key, url, local));
        await SaveDataFile(local, request);
        await DownloadComplete(store, key, true);
    }

    /// <summary>Why a received data file must not replace the local copy, or null when it is a whole table.</summary>
    private static string? BodyProblem(WebRequest request, int measured)
    {
        byte[] body = request.Body ?? [];
        if (body.Length == 0)
        {
            return $"the answer ({request.ResponseCode}) has no body";
        }

        string? announced = request.GetResponseHeader("Content-Length");
        if (announced is not null)
        {
            if (!long.TryParse(announced, NumberStyles.None, CultureInfo.InvariantCulture, out long length) || length != body.Length)
            {
                return $"{body.Length} bytes arrived of the {announced} announced";
            }
        }
        else if (measured > 0 && measured != body.Length)
        {
            return $"{body.Length} bytes arrived of the {measured} measured by HEAD";
        }

        return DataFileCheck.Problem(TextFiles.Decode(body));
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
    public static Task DownloadComplete(string key, bool isSave) => DownloadComplete(Current, key, isSave);

    private static Task DownloadComplete(Store store, string key, bool isSave)
    {
        if (!store.Versions.TryGetValue(key, out VersionData? entry))
        {
            return Task.CompletedTask;
        }

        entry.Hash = entry.Next;
        if (!isSave)
        {
            return Task.CompletedTask;
        }

        string path = store.LocalVersionListPath;
        string text = VersionList.Write(store.Versions.Values.Select(static v => (v.Name, v.Hash)));
        return Task.Run(() => TextFiles.WriteReplacing(path, text));
    }
}
