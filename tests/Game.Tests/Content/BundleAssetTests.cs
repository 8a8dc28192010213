/*
 * Opens real assets from bundles that BundleContent writes and serves on loopback. The order is
 * fixed: Serve comes before the fixture, because the fixture's config needs the server's Url, and
 * BundlePanel.Update must succeed before assetbundleMgr can open anything. Assets then come at
 * once through LoadFrom, later through the LoadFileAsync queue, or from the ResourcePool, which
 * starts its own preload after the update. Only the source path test works without bundles.
 */
using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>Assets opened by bundle and object name once an update has made the bundles current.</summary>
public sealed class BundleAssetTests
{
    [Fact]
    public void Assets_load_by_name_now_and_through_the_queue_in_order_and_a_cancelled_request_is_never_answered()
    {
        using var content = new BundleContent();
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        Assert.True(new BundlePanel(game).Update());
        assetbundleMgr manager = assetbundleMgr.inst;

        Sprite? wobbert = manager.LoadFrom<Sprite>("Textures", "wobbert", true);
        Assert.NotNull(wobbert);
        // The bundle name is matched without regard to case, and a repeated load returns the
        // cached object. Asking for the wrong type gives null and a log line, not an exception.
        Assert.Same(wobbert, manager.LoadFrom<object>("textures", "wobbert", true));
        Assert.Null(manager.LoadFrom<AudioClip>("textures", "wobbert", true));
        Assert.Contains("번들: asset ab type converting fail. ab: textures, file: wobbert", GameFixture.Lines);
        Assert.Null(manager.LoadFrom<Sprite>("textures", "nothing", true));
        Assert.Equal(["textures"], manager.GetLoadedAssetBundleNames());
        Assert.NotNull(((ab.BundleFileLoader)manager.assetLoader!).SceneFileInfo);
        Assert.DoesNotContain("fail to load ASSET_BUNDLE_SCENE_INFO_PREFAB", GameFixture.Lines);

        // The panel has the pool preload "wobbert" (and a clip) after the update; the pool answers at once, the queue
        // again later.
        Assert.True(game.FramesUntil(() => manager.resourcePool!.FindObject("sounds", "sfx_get_score") is not null));
        // The answers are recorded as text in the order they arrive, so that order, repeats and
        // missing answers can all be checked with one comparison.
        var answered = new List<string>();
        bool failed = false;
        manager.LoadFileAsync<AudioClip>("sounds", "sfx_damage", _ => answered.Add("cancelled"));
        manager.LoadFileAsync<AudioClip>("sounds", "sfx_damage", c => answered.Add("second " + c!.Name));
        manager.LoadFileAsync<Texture>("textures", "wobbert", t => answered.Add("third " + t!.Width));
        // A failed load goes to the second callback only, so "missing" must never be recorded.
        // This is also the last request in the queue, so its failure tells the test that the queue
        // has been worked through.
        manager.LoadFileAsync<Texture>("textures", "nothing", _ => answered.Add("missing"), () => failed = true);
        // Two waiting requests match this name, and only the earlier one is removed, so "second"
        // is still answered.
        manager.RemoveAsyncLoadFile("sounds", "sfx_damage");
        Assert.True(game.FramesUntil(() => failed));

        // The texture is answered twice: first by the pool inside the call, before the queued
        // clip, and again when its turn in the queue comes.
        Assert.Equal(["third 256", "second sfx_damage", "third 256"], answered);
        Assert.Equal(["textures", "sounds"], manager.GetLoadedAssetBundleNames());
    }

    [Fact]
    public void A_template_asked_for_as_one_of_its_components_gives_that_component_and_is_loaded_once()
    {
        // The template is asked for as "marker", after its file, while the object inside is named
        // "Marker". The extra asset has to be passed in here because the bundle is written in the
        // constructor.
        using var content = new BundleContent(moreTextures: w => w.Add(
            QuokkaHops.Engine.Bundles.BundleAssetKind.Template,
            "prefabs/marker.json",
            """{ "name": "Marker", "components": [ { "type": "mfw.FirstObject" } ] }"""u8.ToArray()));
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        Assert.True(new BundlePanel(game).Update());

        FirstObject? marker = assetbundleMgr.inst.LoadFrom<FirstObject>("textures", "marker", true);

        Assert.NotNull(marker);
        // The same component instance comes back, so the template was not built a second time.
        // Asking for SceneObject gives the object that carries it.
        Assert.Same(marker, assetbundleMgr.inst.LoadFrom<FirstObject>("textures", "marker", true));
        Assert.Equal("Marker", assetbundleMgr.inst.LoadFrom<QuokkaHops.Engine.Core.SceneObject>("textures", "marker", true)!.Name);
    }

    /// <summary>
    /// The name decides the extension. Jump_OGG gives .ogg and plain Coin gives .mp3, but
    /// BGM_Title_OGG gives .wav in spite of its ending. The bundle name may be in any case and the
    /// path stays lower case, while "textures" gives no path.
    /// </summary>
    [Theory]
    [InlineData("sounds", "BGM_Title_OGG", "Assets/@Resources/outbuild/sounds/BGM_Title_OGG.wav")]
    [InlineData("Sounds", "SE_Test_1", "Assets/@Resources/outbuild/sounds/SE_Test_1.wav")]
    [InlineData("SOUNDS", "Jump_OGG", "Assets/@Resources/outbuild/sounds/Jump_OGG.ogg")]
    [InlineData("sounds", "Hit_WAV", "Assets/@Resources/outbuild/sounds/Hit_WAV.wav")]
    [InlineData("sounds", "Coin", "Assets/@Resources/outbuild/sounds/Coin.mp3")]
    [InlineData("textures", "Coin", null)]
    public void Without_bundles_a_sound_names_its_source_file_in_the_authoring_project(string bundle, string name, string? path) =>
        Assert.Equal(path, ab.NormalFileLoader.GetAssetFilePath(bundle, name));

    [Fact]
    public void The_pool_preloads_after_an_update_and_forgets_only_what_came_from_a_released_bundle()
    {
        using var content = new BundleContent();
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        Assert.True(new BundlePanel(game).Update());
        ResourcePool pool = assetbundleMgr.inst.resourcePool!;
        // Waits for the preload that the update started, so the entries added below belong to the
        // test's own Preload call.
        Assert.True(game.FramesUntil(() => pool.FindObject("sounds", "sfx_get_score") is not null));
        pool.preloadPrefabInfos.Add(new ResourcePool.PoolInfo { assetBundleName = "sounds", objectName = "sfx_get_score" });
        // An entry that cannot be loaded sits between two good ones, to show that the pool logs
        // it, goes on and still calls the completion callback.
        pool.preloadPrefabInfos.Add(new ResourcePool.PoolInfo { assetBundleName = "sounds", objectName = "not-there" });
        pool.preloadPrefabInfos.Add(new ResourcePool.PoolInfo { assetBundleName = "textures", objectName = "wobbert" });
        bool done = false;
        pool.Preload(() => done = true);
        Assert.True(game.FramesUntil(() => done));

        Assert.IsType<Texture>(pool.FindObject("textures", "wobbert"));
        Assert.IsType<AudioClip>(pool.FindObject("sounds", "sfx_get_score"));
        Assert.Null(pool.FindObject("sounds", "not-there"));
        Assert.Contains("풀: sounds/not-there could not be loaded; the pool goes on without it", GameFixture.Lines);

        // Releasing by a differently cased name drops the pooled clip of that bundle and leaves
        // the texture from the other one.
        assetbundleMgr.inst.ReleaseAssetBundle("Sounds", true);
        Assert.Null(pool.FindObject("sounds", "sfx_get_score"));
        Assert.NotNull(pool.FindObject("textures", "wobbert"));
    }
}
