/*
 * Turns a JSON layout file into a checked list of bundles. Read parses the file, checks each
 * bundle's name as it goes and builds the assets through Asset, which settles their kind.
 * Dependencies are checked last, against the set of names gathered on the way. Invalid JSON, a bad
 * name or an unknown dependency ends in InvalidDataException, so no partial list comes back.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Bundles;

namespace QuokkaHops.BundleBuilder;

/// <summary>One asset of a layout: read from the sources folder, or made by a recipe.</summary>
internal sealed record LayoutAsset(string Path, BundleAssetKind Kind, string? Recipe, int Seed, int Size, bool Store);

internal sealed record LayoutBundle(string Name, IReadOnlyList<string> Dependencies, IReadOnlyList<LayoutAsset> Assets);

/// <summary>
/// The layout file: <c>{"bundles": [{"name", "dependencies": [...], "assets": ["path", {"path", "kind"},
/// {"generate", "path", "seed", "size", "store"}]}]}</c>. A path's kind comes from its extension (".png" texture,
/// ".wav"/".ogg" clip, anything else text) unless "kind" gives it.
/// </summary>
internal static class BundleLayout
{
    public static List<LayoutBundle> Read(string file)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(File.ReadAllText(file));
        }
        catch (JsonException e)
        {
            // The command line reports InvalidDataException as a message but does not catch
            // JsonException, hence the change of type.
            throw new InvalidDataException($"layout '{file}' is not valid JSON: {e.Message}");
        }

        if (root?["bundles"] is not JsonArray list)
        {
            throw new InvalidDataException($"layout '{file}' has no \"bundles\" array");
        }

        var bundles = new List<LayoutBundle>();
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (JsonNode? item in list)
        {
            string name = item?["name"]?.GetValue<string>() ?? throw new InvalidDataException($"layout '{file}': a bundle has no name");
            // Segments between slashes must be non-empty and use only the allowed characters:
            // "ui/badge" passes, "UI", "ui//badge" and "../ui" fail. Add returns false for a name
            // already taken.
            if (!IsSafeName(name) || !names.Add(name))
            {
                throw new InvalidDataException($"layout '{file}': bundle name '{name}' is not a lower-case relative path, or is used twice");
            }

            // A missing or non-array list counts as empty.
            var deps = (item["dependencies"] as JsonArray ?? []).Select(d => d!.GetValue<string>()).ToList();
            var assets = new List<LayoutAsset>();
            foreach (JsonNode? a in item["assets"] as JsonArray ?? [])
            {
                // A plain string is a path with no recipe, seed and size 0 and store off; an
                // object must give a path, and its other fields fall back to the same values.
                assets.Add(a is JsonValue v ? Asset(v.GetValue<string>(), null, null, 0, 0, false) : Asset(
                    a!["path"]!.GetValue<string>(),
                    a["kind"]?.GetValue<string>(),
                    a["generate"]?.GetValue<string>(),
                    a["seed"]?.GetValue<int>() ?? 0,
                    a["size"]?.GetValue<int>() ?? 0,
                    a["store"]?.GetValue<bool>() ?? false));
            }

            bundles.Add(new LayoutBundle(name, deps, assets));
        }

        // This waits until all names are known, so a bundle may depend on one listed after it.
        foreach (LayoutBundle b in bundles)
        {
            foreach (string d in b.Dependencies)
            {
                if (!names.Contains(d))
                {
                    throw new InvalidDataException($"layout '{file}': bundle '{b.Name}' depends on '{d}', which the layout does not build");
                }
            }
        }

        return bundles;
    }

    /// <summary>Lower-case segments of letters, digits, "_" and "-": the name becomes a file path and a URL.</summary>
    private static bool IsSafeName(string name) =>
        name.Split('/').All(s => s.Length > 0 && s.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-'));

    private static LayoutAsset Asset(string path, string? kind, string? recipe, int seed, int size, bool store)
    {
        // A given kind wins over the extension, in any letter case; an unknown name makes
        // Enum.Parse throw ArgumentException. Without one, "sfx/Wind.OGG" yields ".ogg" and so
        // Clip.
        BundleAssetKind k = kind is not null
            ? Enum.Parse<BundleAssetKind>(kind, ignoreCase: true)
            : System.IO.Path.GetExtension(path).ToLowerInvariant() switch
            {
                ".png" => BundleAssetKind.Texture,
                ".wav" or ".ogg" => BundleAssetKind.Clip,
                _ => BundleAssetKind.Text,
            };
        return new LayoutAsset(path, k, recipe, seed, size, store);
    }
}
