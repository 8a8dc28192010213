using System.Text.Json.Nodes;
using QuokkaHops.ContentServer;
using QuokkaHops.Engine.Bundles;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>
/// A content folder with real bundle files, their bundle list and the bundle info, served by the ContentServer on
/// loopback: "textures" (the sprite "wobbert") and "sounds" (two clips), optionally a bundle over 5 MB.
/// </summary>
internal sealed class BundleContent : IDisposable
{
    private static readonly string s_assets = Path.Combine(AppContext.BaseDirectory, "Assets");
    private readonly List<(string Name, string? Body)> listed = [];

    /// <param name="withBigBundle">Adds the bundle "music", over 5 MB.</param>
    /// <param name="extraBytes">Adds the bundle "music" of about this many bytes instead.</param>
    /// <param name="moreTextures">Adds further assets to the bundle "textures".</param>
    public BundleContent(bool withBigBundle = false, int extraBytes = 0, Action<BundleWriter>? moreTextures = null)
    {
        Root = Directory.CreateTempSubdirectory("qh-bundles-").FullName;
        AddBundle("textures", w =>
        {
            w.Add(BundleAssetKind.Texture, "sprites/wobbert.png", File.ReadAllBytes(Path.Combine(s_assets, "Textures", "Title", "quokka.png")));
            moreTextures?.Invoke(w);
        });
        AddBundle("sounds", w =>
        {
            w.Add(BundleAssetKind.Clip, "sounds/sfx_get_score.wav", File.ReadAllBytes(Path.Combine(s_assets, "Sounds", "sfx_get_score.wav")));
            w.Add(BundleAssetKind.Clip, "sounds/sfx_damage.wav", File.ReadAllBytes(Path.Combine(s_assets, "Sounds", "sfx_damage.wav")));
        });
        if (withBigBundle || extraBytes > 0)
        {
            // Random bytes do not compress, so the file is as big as its asset.
            var random = new Random(7);
            byte[] noise = new byte[withBigBundle ? (int)(5.2 * 1024 * 1024) : extraBytes];
            random.NextBytes(noise);
            AddBundle("music", w => w.Add(BundleAssetKind.Text, "music/noise.bin", noise, store: true));
        }

        WriteList();
        File.WriteAllText(Path.Combine(Root, "bundle_info.json"), """{ "android_base_url": "./", "android": { "asset_bundle_list.json": "asset_bundle_list.json" } }""");
    }

    public string Root { get; }

    public ContentServerHost? Server { get; private set; }

    public string Url => Server!.Url;

    /// <summary>The bundle files asked for so far, by name, in order.</summary>
    public List<string> BundleRequests => Server!.Requests.Where(r => r.Path.EndsWith(".bundle", StringComparison.Ordinal)).Select(r => r.Path.TrimStart('/')).ToList();

    /// <summary>Starts serving (on a free port, or on <paramref name="address"/> when given).</summary>
    public ContentServerHost Serve(string? address = null) => Server = address is null ? ContentServerHost.Start(Root) : ContentServerHost.Start(Root, address);

    /// <summary>Serves the folder through <paramref name="server"/>, the bundle <paramref name="slowBundle"/> slowly.</summary>
    public void ServeThrough(LoopbackServer server, string slowBundle)
    {
        foreach (string file in Directory.GetFiles(Root))
        {
            string path = "/" + Path.GetFileName(file);
            if (path == "/" + slowBundle + ".bundle")
            {
                server.ServeSlowly(path, File.ReadAllBytes(file), 16 * 1024, TimeSpan.FromMilliseconds(60));
            }
            else
            {
                server.Serve(path, File.ReadAllBytes(file));
            }
        }
    }

    /// <summary>Writes a bundle file; its checksum in the list follows its content.</summary>
    public void AddBundle(string name, Action<BundleWriter> fill)
    {
        var writer = new BundleWriter(name);
        fill(writer);
        writer.WriteFile(Path.Combine(Root, name + ".bundle"));
        if (!listed.Exists(e => e.Name == name))
        {
            listed.Add((name, null));
        }
    }

    /// <summary>Writes the list from the bundle files (name, checksum of the file, size), in the order they were added.</summary>
    public void WriteList()
    {
        var list = new JsonArray();
        foreach ((string name, _) in listed)
        {
            byte[] file = File.ReadAllBytes(Path.Combine(Root, name + ".bundle"));
            long crc = (long)(ContentHash.Compute(file).Lo & long.MaxValue);
            list.Add(new JsonObject { ["name"] = name, ["crc"] = crc, ["size"] = file.LongLength });
        }

        WriteListText(list.ToJsonString());
    }

    public void WriteListText(string json) => File.WriteAllText(Path.Combine(Root, "asset_bundle_list.json"), json);

    /// <summary>The checksum the list gives a bundle.</summary>
    public long Checksum(string name) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(Root, "asset_bundle_list.json")))!.AsArray()
            .Single(e => (string)e!["name"]! == name)!["crc"]!.GetValue<long>();

    public void Dispose()
    {
        Server?.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
