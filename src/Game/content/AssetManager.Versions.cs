using System.Globalization;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Web;

namespace mfw;

public static partial class AssetManager
{
    /// <summary>Whether the last version check ended on a failed request, as opposed to finding nothing to fetch.</summary>
    public static bool LastCheckFailed => Current.LastCheckFailed;

    /// <summary>
    /// The version check: fetches the server's version list, compares it with the local one and, when anything must
    /// be fetched, measures every file by HEAD. True when at least one file must be fetched; false when nothing must
    /// be or a request failed (then <see cref="m_Versions"/> keeps its previous content). A version list that is not
    /// an object of integers, or a HEAD answer without a numeric length, fails the task.
    /// </summary>
    public static async Task<bool> GetDataVersions()
    {
        Store store = Current;
        store.LastCheckFailed = true;
        string listUrl = string.Format(CultureInfo.InvariantCulture, "{0}/version.json?v={1}", store.AssetDataPath, DateTime.Now.Ticks);
        string body;
        using (WebRequest request = WebRequest.Get(listUrl))
        {
            await request.AsTask();
            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Error(request.Error ?? "version list request failed: " + listUrl);
                return false;
            }

            body = TextFiles.Decode(request.Body ?? []);
        }

        Log.Info("version json -> " + body);
        List<(string Name, int Version)> remote = [];
        foreach ((string name, int version) in VersionList.Parse(body, listUrl))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "downloaded version info, name:{0}, version:{1}", name, version));
            if (DataFileName.Problem(name) is string problem)
            {
                LogRefusedName(name, listUrl, problem);
                continue;
            }

            remote.Add((name, version));
        }

        (Dictionary<string, VersionData> versions, bool updated) = await CompareWithLocal(store, remote);
        if (!updated)
        {
            store.Versions = versions;
            store.LastCheckFailed = false;
            return false;
        }

        foreach (VersionData entry in versions.Values)
        {
            if (entry.NeedsDownload)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "[AssetManager] Update Files: {0}, Hash: {1}, Next: {2}", entry.Name, entry.Hash, entry.Next));
            }

            string url = store.DownloadPath(entry.Name, entry.Next);
            using WebRequest head = WebRequest.Head(url);
            await head.AsTask();
            if (head.IsNetworkError || head.IsHttpError)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}\n{1}", url, head.Error));
                return false;
            }

            string? length = head.GetResponseHeader("Content-Length");
            if (!int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out int size))
            {
                throw new InvalidDataException($"HEAD {url}: the answer has no numeric Content-Length ('{length}')");
            }

            entry.Size = size;
        }

        store.Versions = versions;
        store.LastCheckFailed = false;
        return true;
    }

    /// <summary>Sum of the sizes of the files that must be fetched, in bytes.</summary>
    public static double GetDownloadSize()
    {
        double size = 0;
        foreach (VersionData entry in Current.Versions.Values)
        {
            if (entry.NeedsDownload)
            {
                size += entry.Size;
            }
        }

        return size;
    }

    /// <summary>Number of files that must be fetched.</summary>
    public static int GetDownloadCount()
    {
        int count = 0;
        foreach (VersionData entry in Current.Versions.Values)
        {
            if (entry.NeedsDownload)
            {
                count++;
            }
        }

        return count;
    }

    private static void LogRefusedName(string name, string source, string problem) =>
        Log.Error($"[AssetManager] refused data file name '{name}' from {source}: {problem}; nothing is written for it");

    /// <summary>
    /// The entries of the server's files with the version of each local copy, and whether anything differs. A copy
    /// that is not a table counts as unknown, so it is fetched again. The local list and the copies are looked at on
    /// a worker thread, so the frame loop does not wait for the disk.
    /// </summary>
    private static async Task<(Dictionary<string, VersionData> Versions, bool Updated)> CompareWithLocal(Store store, List<(string Name, int Version)> remote)
    {
        string listPath = store.LocalVersionListPath;
        List<string> names = remote.ConvertAll(static m => m.Name);
        (string? localText, HashSet<string> present, Dictionary<string, string> damaged) = await Task.Run(() =>
        {
            string? text = File.Exists(listPath) ? File.ReadAllText(listPath) : null;
            HashSet<string> copies = names.Where(n => File.Exists(store.LocalPath(n))).ToHashSet(StringComparer.Ordinal);
            var broken = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string name in copies)
            {
                if (DataFileCheck.Problem(File.ReadAllText(store.LocalPath(name))) is string problem)
                {
                    broken[name] = problem;
                }
            }

            return (text, copies, broken);
        });

        Dictionary<string, int>? local = ReadLocalList(localText, listPath);
        var versions = new Dictionary<string, VersionData>(StringComparer.Ordinal);
        // A list whose every name was refused has nothing to offer, local list or not.
        bool updated = local is null && remote.Count > 0;
        foreach ((string name, int next) in remote)
        {
            int hash;
            if (local is null)
            {
                hash = -1;
            }
            else if (!present.Contains(name))
            {
                hash = 0;
                updated = true;
            }
            else if (damaged.TryGetValue(name, out string? problem))
            {
                Log.Warning($"[AssetManager] the local data file '{name}' is damaged: {problem}; it is fetched again");
                hash = -1;
                updated = true;
            }
            else if (local.TryGetValue(name, out int recorded))
            {
                hash = recorded;
                updated |= recorded != next;
            }
            else
            {
                hash = -1;
                updated = true;
            }

            versions[name] = new VersionData { Hash = hash, Next = next, Name = name };
        }

        return (versions, updated);
    }

    /// <summary>
    /// The local version list, or null when there is none. A damaged list is reported and treated as absent: every
    /// file then counts as unknown and is fetched again, which repairs the list.
    /// </summary>
    private static Dictionary<string, int>? ReadLocalList(string? text, string path)
    {
        if (text is null)
        {
            return null;
        }

        List<(string Name, int Version)> members;
        try
        {
            members = VersionList.Parse(text, path);
        }
        catch (InvalidDataException e)
        {
            Log.Warning($"[AssetManager] {e.Message}; every data file counts as unknown");
            return null;
        }

        var local = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((string name, int version) in members)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, " local version info, name:{0}, version:{1}", name, version));
            local[name] = version;
        }

        return local;
    }
}
