using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// The cache's list of entries on disk, "index.json": <c>{"format": 1, "entries": [{"name", "version", "url",
/// "size", "file", "order"}]}</c>. "file" is relative to the cache folder; "order" counts stores, so the newest
/// entry of a name is known without a clock.
/// </summary>
internal static class BundleCacheIndex
{
    public const string FileName = "index.json";

    public sealed record Entry(string Name, ContentHash Version, string Url, long Size, string File, long Order);

    public static List<Entry> Read(string file)
    {
        JsonNode? root = JsonText.Parse(System.IO.File.ReadAllBytes(file));
        if (root is not JsonObject o || o["format"]?.GetValue<int>() != 1 || o["entries"] is not JsonArray list)
        {
            throw new FormatException("not a cache index of format 1");
        }

        var entries = new List<Entry>();
        foreach (JsonNode? item in list)
        {
            if (item is not JsonObject e)
            {
                throw new FormatException("an entry is not an object");
            }

            string version = e["version"]?.GetValue<string>() ?? throw new FormatException("an entry has no version");
            if (!ContentHash.TryParseHex(version, out ContentHash hash))
            {
                throw new FormatException($"an entry has the version '{version}'");
            }

            entries.Add(new Entry(
                e["name"]?.GetValue<string>() ?? throw new FormatException("an entry has no name"),
                hash,
                e["url"]?.GetValue<string>() ?? string.Empty,
                e["size"]?.GetValue<long>() ?? throw new FormatException("an entry has no size"),
                e["file"]?.GetValue<string>() ?? throw new FormatException("an entry has no file"),
                e["order"]?.GetValue<long>() ?? 0));
        }

        return entries;
    }

    /// <summary>Writes the index through a temporary file flushed to disk, then renames it over the old one.</summary>
    public static void Write(string file, IEnumerable<Entry> entries)
    {
        var list = new JsonArray();
        foreach (Entry e in entries)
        {
            list.Add(new JsonObject
            {
                ["name"] = e.Name,
                ["version"] = e.Version.ToString(),
                ["url"] = e.Url,
                ["size"] = e.Size,
                ["file"] = e.File,
                ["order"] = e.Order,
            });
        }

        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["format"] = 1, ["entries"] = list }, new JsonSerializerOptions { WriteIndented = true });
        string temp = file + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        System.IO.File.Move(temp, file, overwrite: true);
    }
}
