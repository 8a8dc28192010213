/*
 * Packs the assets of a layout into bundles and brings the content and shipped folders up to date
 * with them. Run does the building: it serialises and hashes each bundle, then makes the manifest
 * from those hashes. WriteContent and WriteShipped choose bundles by their name prefix and hand
 * the bytes to WriteIfChanged, yielding the relative name of each file that was really written.
 * Both are lazy iterators, so nothing reaches the disk until the caller enumerates them, and
 * stopping early leaves the remaining files untouched.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Bundles;

namespace QuokkaHops.BundleBuilder;

/// <summary>
/// Builds every bundle of a layout in memory, then writes the ones a target wants: the content folder gets the
/// update's bundles ("name.bundle"), the bundle list "asset_bundle_list.json", the server bundles ("outbuild/...")
/// and the manifest bundle "AssetBundles"; the shipped folder gets "inbuild/..." and the manifest. A file is
/// rewritten only when its bytes change, so a second run leaves everything as it was.
/// </summary>
internal sealed class BundleBuild
{
    public const string ListFile = "asset_bundle_list.json";
    public const string Extension = ".bundle";

    private readonly List<(LayoutBundle Layout, byte[] Bytes, ContentHash Hash)> _built = [];
    private byte[] _manifest = [];

    public IReadOnlyList<(LayoutBundle Layout, byte[] Bytes, ContentHash Hash)> Built => _built;

    public static BundleBuild Run(string sources, List<LayoutBundle> layout)
    {
        var build = new BundleBuild();
        foreach (LayoutBundle b in layout)
        {
            var writer = new BundleWriter(b.Name);
            foreach (string d in b.Dependencies)
            {
                writer.AddDependency(d);
            }

            foreach (LayoutAsset a in b.Assets)
            {
                // Without a recipe the bytes come from a file that must lie inside the sources
                // folder; with one they are generated from the recipe, seed and size.
                byte[] data = a.Recipe is null ? File.ReadAllBytes(Inside(sources, a.Path)) : GeneratedAssets.Make(a.Recipe, a.Seed, a.Size);
                writer.Add(a.Kind, a.Path, data, a.Store);
            }

            byte[] bytes = writer.ToBytes();
            build._built.Add((b, bytes, ContentHash.Compute(bytes)));
        }

        // Has to follow the loop, since it lists the hash of each finished bundle, the inbuild
        // ones included.
        var manifest = new BundleManifest(build._built.Select(x => (x.Layout.Name, x.Hash, (IReadOnlyList<string>)x.Layout.Dependencies)));
        var manifestBundle = new BundleWriter(BundleManifest.BundleName);
        manifestBundle.Add(BundleAssetKind.Manifest, BundleManifest.AssetName + ".json", manifest.Write());
        build._manifest = manifestBundle.ToBytes();
        return build;
    }

    /// <summary>The bundle list's "crc": the low 63 bits of the content hash (never 0), so it fits a signed 64-bit number.</summary>
    public static long CrcOf(ContentHash hash) => (long)(hash.Lo & long.MaxValue) is 0 ? 1 : (long)(hash.Lo & long.MaxValue);

    public IEnumerable<string> WriteContent(string folder)
    {
        var list = new JsonArray();
        foreach ((LayoutBundle layout, byte[] bytes, ContentHash hash) in _built)
        {
            if (layout.Name.StartsWith("inbuild/", StringComparison.Ordinal))
            {
                continue;
            }

            // A name without a slash is an update bundle: "music" is written as "music.bundle" and
            // listed. "outbuild/x" keeps its name and stays off the list.
            bool listed = !layout.Name.Contains('/');
            string file = listed ? layout.Name + Extension : layout.Name;
            if (WriteIfChanged(folder, file, bytes))
            {
                yield return file;
            }

            // Outside the check for a changed file, so the list also describes bundles whose files
            // were already up to date.
            if (listed)
            {
                list.Add(new JsonObject { ["name"] = layout.Name, ["crc"] = CrcOf(hash), ["size"] = bytes.Length });
            }
        }

        byte[] listBytes = JsonSerializer.SerializeToUtf8Bytes(list, new JsonSerializerOptions { WriteIndented = true });
        if (WriteIfChanged(folder, ListFile, [.. listBytes, (byte)'\n']))
        {
            yield return ListFile;
        }

        if (WriteIfChanged(folder, BundleManifest.BundleName, _manifest))
        {
            yield return BundleManifest.BundleName;
        }
    }

    public IEnumerable<string> WriteShipped(string folder)
    {
        foreach ((LayoutBundle layout, byte[] bytes, _) in _built)
        {
            if (layout.Name.StartsWith("inbuild/", StringComparison.Ordinal) && WriteIfChanged(folder, layout.Name, bytes))
            {
                yield return layout.Name;
            }
        }

        if (WriteIfChanged(folder, BundleManifest.BundleName, _manifest))
        {
            yield return BundleManifest.BundleName;
        }
    }

    private static bool WriteIfChanged(string folder, string relative, byte[] bytes)
    {
        string file = Inside(folder, relative);
        // Comparing lengths first avoids reading a file that is bound to differ.
        if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            return false;
        }

        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        // The bytes go to a neighbouring file that then replaces the target, so an interrupted
        // write does not leave a half-written bundle under the real name.
        string temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
        return true;
    }

    private static string Inside(string root, string relative)
    {
        // The separator at the end matters: with root "/out", the path "../out2/x" resolves to
        // "/out2/x", which begins with "/out" but not with "/out/", and is refused.
        string fullRoot = System.IO.Path.GetFullPath(root) + System.IO.Path.DirectorySeparatorChar;
        // GetFullPath resolves any ".." before the comparison. An absolute relative argument makes
        // Combine drop the root, and the prefix check then decides.
        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(fullRoot, relative));
        return full.StartsWith(fullRoot, StringComparison.Ordinal) ? full : throw new InvalidDataException($"'{relative}' leaves '{root}'");
    }
}
