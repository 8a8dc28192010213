/*
 * Opens bundle files built by fixtures and checks what can be loaded from them, how unloading
 * treats loaded assets, and which files are refused. The constructor starts a world with an empty
 * scene, and most tests write a bundle into its folder and open it through the runtime.
 * Asynchronous work finishes only while RunUntil runs frames. The last tests need no open bundle:
 * they cover reproducible bundle bytes, the manifest and the parsing of version hashes.
 */
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.BundleTests;

public sealed class BundleFileTests : IDisposable
{
    private readonly TestWorld _world = new();

    public BundleFileTests()
    {
        _world.WriteScene("start", """{ "objects": [] }""").Start();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name is used both for the file and for the bundle inside it, so one test can have
    /// differently named bundles.
    /// </summary>
    private Bundle OpenTextures(string name = "textures")
    {
        string file = Path.Combine(_world.Root, name + ".bundle");
        File.WriteAllBytes(file, BundleFixtures.Textures(name));
        return _world.Runtime.Bundles.OpenFile(file);
    }

    [Fact]
    public void Lists_and_loads_assets_by_name_and_type_any_type_or_all()
    {
        Bundle bundle = OpenTextures();

        Assert.Equal("textures", bundle.Name);
        Assert.Equal(["wobbert", "beep", "notes", "badge", "bundled"], bundle.GetAllAssetNames());
        Assert.True(bundle.HasScenes);
        Assert.Equal(["bundled"], bundle.SceneNames);

        // Assets are found regardless of case, and also by their source path. Each lookup gives
        // the same texture object, and the sprite made from it shares it too.
        Texture? texture = bundle.LoadAsset<Texture>("WOBBERT");
        Assert.NotNull(texture);
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        Assert.Same(texture, bundle.LoadAsset("sprites/wobbert.png"));
        Assert.Same(texture, bundle.LoadAsset<Sprite>("wobbert")!.Texture);
        Assert.NotNull(bundle.LoadAsset<AudioClip>("beep"));
        // A name that exists with another type gives null, just like an unknown name.
        Assert.Null(bundle.LoadAsset<AudioClip>("wobbert"));
        Assert.Equal("hello 1", bundle.LoadAsset<TextAsset>("notes")!.Text);
        // Scenes are listed among the asset names but cannot be loaded as assets, which is why
        // five names yield four objects below.
        Assert.Null(bundle.LoadAsset("bundled"));
        Assert.Null(bundle.LoadAsset("nothing"));

        object[] all = bundle.LoadAllAssets();
        Assert.Equal(4, all.Length);
        Assert.Same(texture, all[0]);
        Assert.Single(bundle.LoadAllAssets(typeof(AudioClip)));
    }

    [Fact]
    public void A_template_in_a_bundle_resolves_its_assets_in_the_bundle_and_copies_like_a_built_in_one()
    {
        Bundle bundle = OpenTextures();

        SceneObject template = bundle.LoadAsset<SceneObject>("badge")!;
        SceneObject copy = SceneObject.Instantiate(template);

        SpriteHolder holder = copy.GetComponent<SpriteHolder>()!;
        // Instantiating copies the object but not the assets it refers to: the copy holds the very
        // texture the bundle hands out.
        Assert.Same(bundle.LoadAsset<Texture>("wobbert"), holder.Picture);
        Assert.Equal("hello 1", holder.Tint!.Text);
    }

    [Fact]
    public void Asynchronous_loads_complete_on_the_main_thread_in_a_frame()
    {
        Bundle bundle = OpenTextures();
        int mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;

        BundleAssetRequest one = bundle.LoadAssetAsync("badge", typeof(SceneObject));
        // Subscribing after the load has begun is in time, because completion is reported in a
        // later frame, which only RunUntil below runs.
        one.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        BundleAssetRequest all = bundle.LoadAllAssetsAsync();
        _world.RunUntil(() => one.IsDone && all.IsDone);

        // This also proves that the handler ran, as the value would otherwise still be null.
        Assert.Equal(mainThread, completedOn);
        Assert.Same(bundle.LoadAsset<SceneObject>("badge"), one.Asset);
        Assert.Equal(4, all.AllAssets.Count);
        Assert.Equal(1f, all.Progress);
    }

    [Fact]
    public void Unloading_with_assets_destroys_templates_and_textures_and_without_keeps_them()
    {
        Bundle kept = OpenTextures("kept");
        Texture keptTexture = kept.LoadAsset<Texture>("wobbert")!;
        SceneObject keptTemplate = kept.LoadAsset<SceneObject>("badge")!;
        kept.Unload(unloadLoadedAssets: false);

        Bundle dropped = OpenTextures("dropped");
        Texture droppedTexture = dropped.LoadAsset<Texture>("wobbert")!;
        SceneObject droppedTemplate = dropped.LoadAsset<SceneObject>("badge")!;
        dropped.Unload(unloadLoadedAssets: true);

        Assert.False(keptTexture.IsDestroyed);
        // A scene object used as a condition is true while it is alive and false once destroyed.
        Assert.True(keptTemplate);
        Assert.True(droppedTexture.IsDestroyed);
        Assert.False(droppedTemplate);
        Assert.False(kept.IsLoaded);
        Assert.Empty(_world.Runtime.Bundles.LoadedBundles);
        // Assets kept alive stay usable through existing references, but the unloaded bundle
        // itself no longer gives them out.
        Assert.Null(kept.LoadAsset("wobbert"));
    }

    [Fact]
    public void The_scene_director_loads_a_scene_that_lives_in_an_open_bundle()
    {
        Bundle bundle = OpenTextures();

        // The scene is asked for by its plain name; it exists only in the bundle, which must
        // therefore be open first.
        var load = _world.Runtime.Scenes.LoadAdditive("bundled");
        _world.RunUntil(() => load.IsDone);

        Assert.Null(load.Error);
        SceneObject root = Assert.Single(load.Scene!.Roots);
        Assert.Equal("FromBundle", root.Name);
        Assert.Same(bundle.LoadAsset<Texture>("wobbert"), root.GetComponent<SpriteHolder>()!.Picture);
        Assert.Equal("PlacedBadge", root.Transform.GetChild(0).SceneObject.Name);
    }

    /// <summary>
    /// The three files fail at successive stages: no zip archive, no index entry in the archive,
    /// and an index that points to an entry the archive does not hold.
    /// </summary>
    [Theory]
    [InlineData("not a zip at all")]
    [InlineData("zip without index")]
    [InlineData("index names a missing entry")]
    public void A_file_that_is_not_a_bundle_is_refused_with_its_name(string what)
    {
        string file = Path.Combine(_world.Root, "bad.bundle");
        File.WriteAllBytes(file, what switch
        {
            "not a zip at all" => "hello"u8.ToArray(),
            "zip without index" => ZipWith(("other.txt", "x"u8.ToArray())),
            _ => ZipWith((BundleIndex.EntryName, """{"format":1,"name":"b","assets":[{"name":"a","kind":"text","entry":"assets/a.txt"}]}"""u8.ToArray())),
        });

        var e = Assert.Throws<BundleFileException>(() => _world.Runtime.Bundles.OpenFile(file));
        Assert.Contains("bad.bundle", e.Message);
        // Opening synchronously throws, while the asynchronous way reports the same failure in
        // Error and leaves Bundle null.
        BundleOpenOperation op = _world.Runtime.Bundles.OpenFileAsync(file);
        _world.RunUntil(() => op.IsDone);
        Assert.Null(op.Bundle);
        Assert.Contains("bad.bundle", op.Error);
    }

    /// <summary>
    /// Two separate builds must match byte for byte, and another seed must change the bytes.
    /// </summary>
    [Fact]
    public void The_same_sources_give_the_same_bytes()
    {
        Assert.Equal(BundleFixtures.Textures(), BundleFixtures.Textures());
        Assert.NotEqual(BundleFixtures.Textures(seed: 1), BundleFixtures.Textures(seed: 2));
    }

    [Fact]
    public void A_manifest_gives_names_hashes_and_all_dependencies()
    {
        // The ui and fonts bundles depend on each other, so collecting all dependencies has to
        // cope with a cycle.
        var manifest = new BundleManifest([
            ("scenes/battle", ContentHash.Parse("aa"), ["ui", "sounds"]),
            ("ui", ContentHash.Parse("bb"), ["fonts"]),
            ("sounds", ContentHash.Parse("cc"), []),
            ("fonts", ContentHash.Parse("dd"), ["ui"]),
        ]);
        BundleManifest read = BundleManifest.Read(manifest.Write());

        Assert.Equal(["scenes/battle", "ui", "sounds", "fonts"], read.GetAllAssetBundles());
        Assert.Equal(["ui", "sounds"], read.GetDirectDependencies("scenes/battle"));
        // Each dependency appears once, the direct ones first: fonts, reached through ui, comes
        // after sounds.
        Assert.Equal(["ui", "sounds", "fonts"], read.GetAllDependencies("scenes/battle"));
        Assert.Equal(ContentHash.Parse("cc"), read.GetAssetBundleHash("sounds"));
        // An unknown bundle name yields the zero hash instead of an exception.
        Assert.True(read.GetAssetBundleHash("missing").IsZero);
    }

    /// <summary>
    /// Short text is padded with zeros on the left to 32 digits, and letters come out in lower
    /// case.
    /// </summary>
    [Theory]
    [InlineData("1234", "00000000000000000000000000001234")]
    [InlineData("ABCdef", "00000000000000000000000000abcdef")]
    [InlineData("00000000000000000000000000000001", "00000000000000000000000000000001")]
    public void Hash_text_reads_as_hexadecimal(string text, string expected) =>
        Assert.Equal(expected, ContentHash.Parse(text).ToString());

    /// <summary>
    /// The same text must give the same version each time, and the minus sign must count, so that
    /// -5 and 5 stay apart.
    /// </summary>
    [Fact]
    public void Text_that_is_not_hexadecimal_still_maps_to_a_fixed_distinct_version()
    {
        Assert.Equal(ContentHash.Parse("-5"), ContentHash.Parse("-5"));
        Assert.NotEqual(ContentHash.Parse("-5"), ContentHash.Parse("-6"));
        Assert.NotEqual(ContentHash.Parse("5"), ContentHash.Parse("-5"));
    }

    /// <summary>
    /// Builds an archive in memory from the given entries. The inner using block must end before
    /// ToArray, because a zip archive writes its central directory when it is disposed; leaveOpen
    /// keeps that from closing the buffer.
    /// </summary>
    private static byte[] ZipWith(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(buffer, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            // Each entry's stream is closed before the next is created, since an archive in Create
            // mode allows only one open entry at a time.
            foreach ((string name, byte[] data) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }

        return buffer.ToArray();
    }
}
