/*
 * Checks the committed sample bundles in two ways: a fresh run of the builder must give the same
 * bytes, and the bundles must open in the engine and agree with their list and manifest.
 * RunBuilder starts the builder as a separate process from its own build output, so it has to be
 * built before these tests run. The folders are found by walking up from the test binaries to the
 * solution file, and other tests use the same repository path. Builds go to a temporary folder,
 * leaving the committed content untouched.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The bundles the builder writes: the committed sample content is what the sources build, and it opens.</summary>
public sealed class SampleBundleTests : IDisposable
{
    /// <summary>
    /// Must stay above s_content: static initialisers run in the order they are written, and
    /// s_content is combined from this value.
    /// </summary>
    private static readonly string s_repo = FindRepository();

    public static string Repository => s_repo;
    private static readonly string s_content = System.IO.Path.Combine(s_repo, "tools/ContentServer/SampleContent");
    private readonly string _temp = Directory.CreateTempSubdirectory("qh-bundles-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    [Fact]
    public void The_committed_sample_content_is_exactly_what_the_sources_build()
    {
        Assert.Equal(0, RunBuilder("--content", _temp));
        foreach (string file in Directory.EnumerateFiles(_temp, "*", SearchOption.AllDirectories))
        {
            // The path relative to the output folder is the key that pairs a built file with its
            // committed counterpart.
            string relative = System.IO.Path.GetRelativePath(_temp, file);
            string committed = System.IO.Path.Combine(s_content, relative);
            Assert.True(File.Exists(committed), $"{relative} is built but not in the sample content (run: dotnet run --project tools/BundleBuilder)");
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{relative} differs from a fresh build (run: dotnet run --project tools/BundleBuilder)");
        }

        // A second run into the folder that is already filled must succeed too.
        Assert.Equal(0, RunBuilder("--content", _temp));
    }

    [Fact]
    public void The_sample_bundles_open_and_the_list_agrees_with_the_manifest()
    {
        using var game = new GameFixture(openStartScene: false);
        BundleSystem bundles = game.Runtime.Bundles;
        Bundle textures = bundles.OpenFile(System.IO.Path.Combine(s_content, "textures.bundle"));
        Bundle sounds = bundles.OpenFile(System.IO.Path.Combine(s_content, "sounds.bundle"));
        Bundle manifestBundle = bundles.OpenFile(System.IO.Path.Combine(s_content, BundleManifest.BundleName));

        Assert.NotNull(textures.LoadAsset<Sprite>("wobbert"));
        Assert.All(sounds.LoadAllAssets(), a => Assert.IsType<AudioClip>(a));
        BundleManifest manifest = manifestBundle.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
        var list = JsonNode.Parse(File.ReadAllText(System.IO.Path.Combine(s_content, "asset_bundle_list.json")))!.AsArray();
        // At least one bundle has to be larger than 5 MiB (5,242,880 bytes), so the sample keeps a
        // large download among its entries.
        Assert.Contains(list, e => (long)e!["size"]! > 5 * 1024 * 1024);
        foreach (JsonNode? entry in list)
        {
            string name = (string)entry!["name"]!;
            ContentHash hash = manifest.GetAssetBundleHash(name);
            // The list stores the low half of the hash with its top bit cleared, so the number
            // fits a signed long and is not negative: a low half of 0x8000000000000005 is listed
            // as 5.
            Assert.Equal((long)(hash.Lo & long.MaxValue), (long)entry["crc"]!);
            Assert.Equal(hash, ContentHash.Compute(File.ReadAllBytes(System.IO.Path.Combine(s_content, name + ".bundle"))));
        }

        Assert.True(File.Exists(System.IO.Path.Combine(AppContext.BaseDirectory, "AssetBundles", "inbuild", "ui")), "the build ships the inbuild bundles");
    }

    private static int RunBuilder(params string[] args)
    {
        // The builder is taken from the same configuration as the running tests, read from their
        // output path.
        string config = AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";
        // If the tests are themselves hosted by dotnet, that same executable is used; otherwise
        // dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.ProcessPath is { } p && System.IO.Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(System.IO.Path.Combine(s_repo, $"tools/BundleBuilder/bin/{config}/net10.0/QuokkaHops.BundleBuilder.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        // Output is read in the background while errors are read here. Reading one stream to its
        // end before the other could hang, with the builder stuck on a full pipe.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the bundle builder did not end");
        // A failed build stops the test here with the builder's own messages, which a bare exit
        // code in the caller would not show.
        Assert.True(process.ExitCode == 0, errors + output.Result);
        return process.ExitCode;
    }

    /// <summary>
    /// Goes up one parent at a time until the solution file is found. It runs from a static
    /// initialiser, so its exception reaches the tests wrapped in a TypeInitializationException.
    /// </summary>
    private static string FindRepository()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(d.FullName, "QuokkaHops.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the tests run outside the repository");
    }
}
