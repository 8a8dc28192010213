/*
 * Converts a bundle's table of contents between JSON and an object, and refuses input that would
 * make assets ambiguous. Read checks the format first, then gathers dependencies and assets, and
 * passes them to the constructor only when every check has succeeded. Write produces the same
 * members from the object, and both directions share KindText so that kinds are spelled alike. The
 * checks live in Read alone: the constructor and Write take names, entries and lists as they are
 * given.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// The table of contents of a bundle, the ZIP entry "bundle.json":
/// <c>{"format": 1, "name": "textures", "dependencies": ["..."], "assets": [{"name", "kind", "path", "entry"}]}</c>.
/// Kinds are written in lower case ("texture", "clip", "text", "template", "scene", "manifest").
/// </summary>
public sealed class BundleIndex
{
    public const string EntryName = "bundle.json";
    public const int Format = 1;

    /// <summary>
    /// Keeps the given lists without copying them, so a later change by the caller would show in
    /// this index and in what Write produces.
    /// </summary>
    public BundleIndex(string name, IReadOnlyList<string> dependencies, IReadOnlyList<BundleAssetInfo> assets)
    {
        Name = name;
        Dependencies = dependencies;
        Assets = assets;
    }

    public string Name { get; }

    public IReadOnlyList<string> Dependencies { get; }

    public IReadOnlyList<BundleAssetInfo> Assets { get; }

    /// <summary>Reads an index; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static BundleIndex Read(ReadOnlySpan<byte> json)
    {
        JsonNode? root;
        try
        {
            root = JsonText.Parse(json);
        }
        catch (JsonException e)
        {
            // Rethrown as FormatException so that callers handle malformed JSON and wrong content
            // in the same way.
            throw new FormatException($"its index is not valid JSON: {e.Message}");
        }

        if (root is not JsonObject o)
        {
            throw new FormatException("its index is not a JSON object");
        }

        // A missing format, one that is not an int and a different number all fail here, before
        // any other member is interpreted; a missing one is reported as "(none)".
        if (o["format"] is not JsonValue f || !f.TryGetValue(out int format) || format != Format)
        {
            throw new FormatException($"its index has format {o["format"]?.ToJsonString() ?? "(none)"}, this build reads format {Format}");
        }

        string name = Text(o, "name", "the index");
        var dependencies = new List<string>();
        // A missing "dependencies" member, or one that is not an array, counts as no dependencies,
        // whereas a missing "assets" array is an error.
        if (o["dependencies"] is JsonArray deps)
        {
            foreach (JsonNode? d in deps)
            {
                dependencies.Add(d is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
                    ? s
                    : throw new FormatException("its index lists a dependency that is not a name"));
            }
        }

        if (o["assets"] is not JsonArray list)
        {
            throw new FormatException("its index has no \"assets\" array");
        }

        var assets = new List<BundleAssetInfo>(list.Count);
        // Two separate uniqueness rules: one for name and kind together, one for the ZIP entry an
        // asset points to.
        var seen = new HashSet<(string, BundleAssetKind)>();
        var entries = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonNode? item in list)
        {
            if (item is not JsonObject a)
            {
                throw new FormatException("its index lists an asset that is not an object");
            }

            string assetName = Text(a, "name", "an asset");
            string kindText = Text(a, "kind", $"asset '{assetName}'");
            // The parse ignores case, so the text is also compared with the spelling Write uses:
            // "Texture" parses, but is refused because KindText gives "texture".
            if (!Enum.TryParse(kindText, ignoreCase: true, out BundleAssetKind kind) || !string.Equals(kindText, KindText(kind), StringComparison.Ordinal))
            {
                throw new FormatException($"asset '{assetName}' has an unknown kind \"{kindText}\"");
            }

            string entry = Text(a, "entry", $"asset '{assetName}'");
            // Entry names compare by exact case, and the index's own entry is reserved, so no two
            // assets share an entry and none points at "bundle.json".
            if (entry == EntryName || !entries.Add(entry))
            {
                throw new FormatException($"asset '{assetName}' uses the entry \"{entry}\", which another asset or the index uses");
            }

            // Names are lowered first, so "Grass" and "grass" of the same kind collide, while one
            // name may appear once for each kind.
            if (!seen.Add((assetName.ToLowerInvariant(), kind)))
            {
                throw new FormatException($"asset '{assetName}' of kind {kindText} is listed twice");
            }

            // The path is optional: when it is missing or not a string, the asset's name takes its
            // place. An empty string is kept as it is.
            string path = a["path"] is JsonValue p && p.TryGetValue(out string? pathText) ? pathText : assetName;
            assets.Add(new BundleAssetInfo(assetName, kind, path, entry));
        }

        return new BundleIndex(name, dependencies, assets);
    }

    /// <summary>The index as UTF-8 JSON, members in a fixed order so the same bundle gives the same bytes.</summary>
    public byte[] Write()
    {
        var deps = new JsonArray();
        foreach (string d in Dependencies)
        {
            deps.Add(d);
        }

        var assets = new JsonArray();
        foreach (BundleAssetInfo a in Assets)
        {
            assets.Add(new JsonObject
            {
                ["name"] = a.Name,
                ["kind"] = KindText(a.Kind),
                ["path"] = a.Path,
                ["entry"] = a.Entry,
            });
        }

        var root = new JsonObject
        {
            ["format"] = Format,
            ["name"] = Name,
            ["dependencies"] = deps,
            ["assets"] = assets,
        };
        return JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Invariant lowering keeps the text the same under every culture, which matters because it is
    /// stored in files and compared exactly in Read.
    /// </summary>
    public static string KindText(BundleAssetKind kind) => kind.ToString().ToLowerInvariant();

    /// <summary>
    /// Fetches a required string; a missing member, another JSON type and an empty string all
    /// throw. The last parameter is the subject of the message, as in: asset 'grass' has no "entry"
    /// text.
    /// </summary>
    private static string Text(JsonObject o, string key, string what) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) && s.Length > 0
            ? s
            : throw new FormatException($"{what} has no \"{key}\" text");
}
