using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace ab;

/// <summary>
/// The bundle list "asset_bundle_list.json": an array of objects with "name" (string), "crc" and "size" (exact
/// 64-bit integers); other keys are ignored. The entry named exactly "minigame" moves to the front. Names must be
/// unique ignoring case; a name that could reach outside the bundle folder is refused and left out.
/// </summary>
public static class BundleList
{
    /// <summary>
    /// Reads a downloaded list. A text that is not such an array, an entry with a missing or mistyped key, or two
    /// entries with the same name fail with <see cref="FormatException"/> naming the entry; refused names are
    /// reported through <paramref name="refused"/> (the name and why) and left out.
    /// </summary>
    public static List<AssetBundleInfo> Parse(string json, Action<string, string> refused)
    {
        JsonArray entries = ParseArray(json);
        var result = new List<AssetBundleInfo>(entries.Count);
        var seen = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not JsonObject entry)
            {
                throw new FormatException($"entry {i} is not an object");
            }

            var info = new AssetBundleInfo
            {
                bundleName = ReadString(entry, "name", i),
                checksum = ReadLong(entry, "crc", i),
                size = ReadLong(entry, "size", i),
            };
            if (seen.TryGetValue(info.bundleName, out int first))
            {
                throw new FormatException($"entry {i} repeats the bundle name '{info.bundleName}' of entry {first} (names must be unique ignoring case)");
            }

            seen[info.bundleName] = i;
            if (mfw.ServerFileName.Problem(info.bundleName) is string problem)
            {
                refused(info.bundleName, problem);
                continue;
            }

            if (info.bundleName == Const.AB_NAME.MINIGAME)
            {
                result.Insert(0, info);
            }
            else
            {
                result.Add(info);
            }
        }

        return result;
    }

    /// <summary>Reads the built-in default list: names only, in list order, checksums and sizes 0.</summary>
    public static List<AssetBundleInfo> ParseNamesOnly(string json, Action<string, string> refused)
    {
        JsonArray entries = ParseArray(json);
        var result = new List<AssetBundleInfo>(entries.Count);
        for (int i = 0; i < entries.Count; i++)
        {
            string name = entries[i] is JsonObject entry ? ReadString(entry, "name", i) : throw new FormatException($"entry {i} is not an object");
            if (mfw.ServerFileName.Problem(name) is string problem)
            {
                refused(name, problem);
                continue;
            }

            result.Add(new AssetBundleInfo { bundleName = name });
        }

        return result;
    }

    private static JsonArray ParseArray(string json)
    {
        try
        {
            return JsonText.Parse(json) as JsonArray ?? throw new FormatException("the list is not a JSON array");
        }
        catch (JsonException e)
        {
            throw new FormatException("the list is not valid JSON: " + e.Message, e);
        }
    }

    private static string ReadString(JsonObject entry, string key, int index) =>
        entry[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : throw new FormatException($"entry {index} has no string \"{key}\"");

    private static long ReadLong(JsonObject entry, string key, int index) =>
        entry[key] is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out long number)
            ? number
            : throw new FormatException($"entry {index} has no integer \"{key}\"");
}
