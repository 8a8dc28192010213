/*
 * Holds a build's bundle graph and answers questions about dependencies and hashes by name. The
 * constructor fills a list, which keeps the build order, and a dictionary for lookups, both
 * sharing the same entry objects; neither changes afterwards. Read validates JSON and hands the
 * result to the constructor, which rejects duplicate names, and Write emits the list in its order.
 * Lookups match names by exact case and answer unknown names with an empty or zero result instead
 * of throwing.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// The list of the bundles of one build: their names (in build order), each one's direct dependencies and its
/// 128-bit content hash. Stored as the asset "AssetBundleManifest" of the manifest bundle "AssetBundles", as JSON:
/// <c>{"bundles": [{"name", "hash", "dependencies": [...]}]}</c>.
/// </summary>
public sealed class BundleManifest
{
    public const string BundleName = "AssetBundles";
    public const string AssetName = "AssetBundleManifest";

    private readonly List<Entry> _entries;
    private readonly Dictionary<string, Entry> _byName;

    public BundleManifest(IEnumerable<(string Name, ContentHash Hash, IReadOnlyList<string> Dependencies)> bundles)
    {
        _entries = [];
        _byName = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach ((string name, ContentHash hash, IReadOnlyList<string> deps) in bundles)
        {
            // The dependencies are copied into a new array, so the caller's list can change later
            // without affecting the manifest.
            var entry = new Entry(name, hash, [.. deps]);
            // Added to the dictionary first, because TryAdd also detects a repeated name; two
            // entries under one name would leave lookups and the ordered list in disagreement.
            if (!_byName.TryAdd(name, entry))
            {
                throw new FormatException($"the manifest lists bundle '{name}' twice");
            }

            _entries.Add(entry);
        }
    }

    /// <summary>Every bundle name, in build order.</summary>
    public string[] GetAllAssetBundles() => [.. _entries.Select(e => e.Name)];

    /// <summary>The bundles <paramref name="bundleName"/> names itself; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string bundleName) =>
        _byName.TryGetValue(bundleName, out Entry? e) ? [.. e.Dependencies] : [];

    /// <summary>Every bundle <paramref name="bundleName"/> needs, directly or through others, each once, nearest first.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        // Breadth-first walk: the queue holds bundles whose own dependencies are still to be
        // visited. If a needs b and c, b needs d, and d needs a, the result for a is b, c, d.
        var result = new List<string>();
        // Seeding the set with the starting bundle keeps it out of its own result and, with the
        // check below, makes the walk end even when dependencies form a cycle.
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var queue = new Queue<string>();
        queue.Enqueue(bundleName);
        while (queue.Count > 0)
        {
            // A dependency the manifest does not list still appears in the result, but yields an
            // empty array here and so leads no further.
            foreach (string dep in GetDirectDependencies(queue.Dequeue()))
            {
                if (seen.Add(dep))
                {
                    result.Add(dep);
                    queue.Enqueue(dep);
                }
            }
        }

        return [.. result];
    }

    /// <summary>The bundle's content hash; <see cref="ContentHash.Zero"/> for a bundle the manifest does not list.</summary>
    public ContentHash GetAssetBundleHash(string bundleName) =>
        _byName.TryGetValue(bundleName, out Entry? e) ? e.Hash : ContentHash.Zero;

    public static BundleManifest Read(ReadOnlySpan<byte> json)
    {
        JsonNode? root;
        try
        {
            root = JsonText.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"the manifest is not valid JSON: {e.Message}");
        }

        if (root is not JsonObject o || o["bundles"] is not JsonArray list)
        {
            throw new FormatException("the manifest has no \"bundles\" array");
        }

        var bundles = new List<(string, ContentHash, IReadOnlyList<string>)>();
        foreach (JsonNode? item in list)
        {
            if (item is not JsonObject b || b["name"] is not JsonValue n || !n.TryGetValue(out string? name) || name.Length == 0)
            {
                throw new FormatException("the manifest lists a bundle without a name");
            }

            // The length is checked apart from the parse, so only text of exactly 32 characters,
            // the 128 bits written in hex, gets through.
            if (b["hash"] is not JsonValue h || !h.TryGetValue(out string? hashText) || hashText.Length != 32 || !ContentHash.TryParseHex(hashText, out ContentHash hash))
            {
                throw new FormatException($"the manifest gives bundle '{name}' no 32-digit hash");
            }

            var deps = new List<string>();
            // A missing "dependencies" member, or one that is not an array, is read as none;
            // within an array, an item that is not a string fails the whole read.
            if (b["dependencies"] is JsonArray d)
            {
                foreach (JsonNode? dep in d)
                {
                    deps.Add(dep is JsonValue dv && dv.TryGetValue(out string? depName) ? depName : throw new FormatException($"bundle '{name}' lists a dependency that is not a name"));
                }
            }

            bundles.Add((name, hash, deps));
        }

        // Repeated names are not checked in the loop above; the constructor throws the same
        // exception type for them, so callers see one kind of failure.
        return new BundleManifest(bundles);
    }

    /// <summary>
    /// Bundles and their dependencies are written in stored order, so reading the result back gives
    /// the same build order and the same order of dependency walks.
    /// </summary>
    public byte[] Write()
    {
        var list = new JsonArray();
        foreach (Entry e in _entries)
        {
            var deps = new JsonArray();
            foreach (string d in e.Dependencies)
            {
                deps.Add(d);
            }

            list.Add(new JsonObject { ["name"] = e.Name, ["hash"] = e.Hash.ToString(), ["dependencies"] = deps });
        }

        return JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["bundles"] = list }, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// The array is shared by the list and the dictionary, so GetDirectDependencies returns a copy
    /// of it rather than the array itself.
    /// </summary>
    private sealed record Entry(string Name, ContentHash Hash, string[] Dependencies);
}
