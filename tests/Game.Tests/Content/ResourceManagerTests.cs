/*
 * Exercises ResourceManager from end to end: bundles shipped beside the tests, bundles fetched
 * from a content server on loopback, the cache between them and the reference counts around a
 * loaded bundle. The constructor starts the game and server, sets the download address and adds
 * the manager as a component, after which tests reach it through its static instance. Server
 * bundles need the manifest, so those tests load it first and only then ask for bundles. Tasks and
 * routines advance only while the test runs frames.
 */
using mfw;
using mfw.Enum;
using QuokkaHops.ContentServer;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The resource manager over the shipped bundles next to the tests and the sample content served on loopback.</summary>
public sealed class ResourceManagerTests : IDisposable
{
    private static readonly string s_content = System.IO.Path.Combine(SampleBundleTests.Repository, "tools/ContentServer/SampleContent");
    private readonly GameFixture _game = new(openStartScene: false);
    private readonly ContentServerHost _server = ContentServerHost.Start(s_content);

    public ResourceManagerTests()
    {
        // Set before the component is added, so the manager finds this server's address whenever
        // it first reads it. The slash at the end lets relative bundle paths resolve below the
        // root.
        allData.inst.assetBundleDownloadUrlBase = _server.Url + "/";
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
    }

    private static ResourceManager Manager => ResourceManager.inst!;

    public void Dispose()
    {
        _game.Dispose();
        // Two tests stop the server themselves to make it unreachable, so this can be its second
        // Dispose and must be harmless.
        _server.Dispose();
    }

    /// <summary>
    /// Runs frames until the task ends, then rethrows its failure, so a load that should merely log
    /// an error must not throw either.
    /// </summary>
    private void Await(Task task)
    {
        Assert.True(_game.FramesUntil(() => task.IsCompleted), "the task did not end");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Counts requests for server bundles by path alone, leaving out the manifest and other files.
    /// Tests compare it before and after a step to tell a download from a cache hit.
    /// </summary>
    private int BundleGets => _server.Requests.Count(r => r.Path.StartsWith("/outbuild/", StringComparison.Ordinal));

    [Fact]
    public void Init_publishes_the_manager_and_the_shipped_and_server_roots()
    {
        Assert.Same(Manager, gameGlobal.resourceMgr);
        Assert.Equal(System.IO.Path.Combine(AppContext.BaseDirectory, "AssetBundles"), Manager.InfoInBuildResource.basicRootPath);
        Assert.Equal(new Uri(_server.Url + "/"), Manager.InfoOutBuildResource.basicRootUri);
    }

    [Fact]
    public void Shipped_bundles_load_from_the_manifest_once()
    {
        Await(Manager.InBuildBundlesAllLoadProcess());
        // The second run must notice that the bundles are loaded: the count stays at 1 and a log
        // line says so.
        Await(Manager.InBuildBundlesAllLoadProcess());

        Assert.True(Manager.InfoInBuildResource.isAllBundleLoaded);
        Assert.Equal(1, Manager.InfoInBuildResource.iBundleLoadedCount);
        Assert.True(Manager.IsLoadedDependencyBundle("inbuild/ui"));
        Assert.Contains("InBuildBundlesAllLoadProcess - already Load InBUildBundles", GameFixture.Lines);
        Assert.Equal("outbuild/scenes/battle", Manager.GetSceneBunbleNameFromManifest(SceneType.BATTLE));
        // A scene without a bundle gives an empty string here, whereas the scene table in the last
        // test gives null.
        Assert.Equal(string.Empty, Manager.GetSceneBunbleNameFromManifest(SceneType.GAMEMAIN));
        Assert.Equal(["outbuild/data/stage_notes"], Manager.GetNameRelatedDataBundles());
        Assert.Equal(["outbuild/data/stage_notes", "inbuild/ui"], Manager.GetDependencyBundleNamesFromScene("outbuild/scenes/battle"));
    }

    [Fact]
    public void Server_bundles_come_through_the_cache_and_leave_one_version_each()
    {
        Await(Manager.InBuildAsscessParentsManifestAsync(true, null));
        // Puts an outdated version of the battle bundle into the cache under hash 1, then unloads
        // it so that it is not still open when the manager loads the same name.
        BundleRequest older = _game.Runtime.Bundles.GetVersioned(_server.Url + "/outbuild/scenes/battle", ContentHash.Parse("1"), "outbuild/scenes/battle");
        Await(older.AsTask());
        older.Bundle!.Unload(false);
        // Taken after the outdated copy was fetched, so that request is not counted below.
        int before = BundleGets;
        var completed = new List<string>();

        Await(Manager.AtOnceOutBuildLoadAsync((name, _) => completed.Add(name), null));

        // Sorted before comparing, because the order in which the loads finish is not part of the
        // check.
        Assert.Equal(["outbuild/data/stage_notes", "outbuild/scenes/battle"], completed.Order());
        // One request for each bundle: the cached battle copy has another hash and so does not
        // save its download.
        Assert.Equal(before + 2, BundleGets);
        Assert.Equal("outbuild/scenes/battle", Manager.GetSceneBunbleNameFromDictionary(SceneType.BATTLE));
        // Only the version named by the manifest is left; the outdated one has gone from the
        // cache.
        CachedBundle battle = Assert.Single(Manager.GetCachedBundle("outbuild/scenes/battle"));
        Assert.Equal(Manager.Manifest!.GetAssetBundleHash("outbuild/scenes/battle"), battle.Version);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("LoadComplete(OutBuild) : outbuild/data/stage_notes(0.00MB) - ", StringComparison.Ordinal));

        var load = _game.Runtime.Scenes.LoadAdditive("battle");
        Assert.True(_game.FramesUntil(() => load.IsDone));
        Assert.Equal("BattleRoot", Assert.Single(load.Scene!.Roots).Name);

        Manager.UnloadAssetBundle("outbuild/data/stage_notes", false, null);
        Assert.False(Manager.IsLoadedDependencyBundle("outbuild/data/stage_notes"));
        Await(Manager.LoadAssetBundleAsync("outbuild/data/stage_notes", null, null));
        // The bundle was unloaded but stayed in the cache, so loading it again sends no request.
        Assert.Equal(before + 2, BundleGets);
    }

    [Fact]
    public void A_failed_server_bundle_is_logged_and_skipped_and_other_origins_do_nothing()
    {
        Await(Manager.InBuildAsscessParentsManifestAsync(true, null));
        bool called = false;

        // The name starts with neither the shipped nor the server prefix, so nothing is loaded and
        // the callback stays silent.
        Await(Manager.LoadAssetBundleAsync("elsewhere/x", () => called = true, null));
        Assert.False(called);

        _server.Dispose();
        Await(Manager.LoadAssetBundleAsync("outbuild/data/stage_notes", () => called = true, null));
        Assert.False(called);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("LoadAssetBundleAsync - occurs error during ", StringComparison.Ordinal));
    }

    [Fact]
    public void Replacing_the_manifest_reports_an_unreachable_server()
    {
        _server.Dispose();
        // Null means that the routine has not reported yet, which keeps a reported false apart
        // from no answer.
        bool? result = null;
        Manager.StartRoutine(Manager.CRT_ReplaceManifestFromCDN(ok => result = ok));
        Assert.True(_game.FramesUntil(() => result is not null));
        Assert.False(result);
    }

    [Fact]
    public void Reference_counts_decide_when_a_wrapped_bundle_unloads()
    {
        Bundle bundle = _game.Runtime.Bundles.OpenFile(System.IO.Path.Combine(s_content, "textures.bundle"));
        var wrapped = AssetBundleEx.Create(bundle);
        wrapped.IncreaseRef();
        wrapped.IncreaseRef();

        // The argument says whether to give up a reference. From 2, true drops to 1 and keeps the
        // bundle; false leaves 1 as it is; the next true reaches 0 and unloads.
        Assert.False(wrapped.UnLoad(true));
        Assert.Equal(1, wrapped.refCount);
        Assert.False(wrapped.UnLoad(false));
        Assert.Equal(1, wrapped.refCount);
        Assert.True(wrapped.UnLoad(true));
        Assert.False(bundle.IsLoaded);
        // The count stops at zero instead of going negative, and at zero even a call that gives up
        // no reference reports the bundle as unloaded.
        Assert.Equal(0, wrapped.DecreaseRef());
        Assert.True(wrapped.UnLoad(false));
    }

    [Fact]
    public void The_shipped_scene_table_names_the_bundles_of_a_bundled_scene()
    {
        SceneObject template = _game.Runtime.Resources.LoadTemplate("Prefabs/AssetBundleSceneFileInfo")!;
        AssetBundleSceneFileInfo info = template.GetComponent<AssetBundleSceneFileInfo>()!;

        Assert.Equal(["outbuild/data/stage_notes", "inbuild/ui"], info.FindSceneBundleFileList("battle"));
        Assert.False(info.DonotUnloadBundles("battle"));
        Assert.False(info.NeedToLoadOnPrev("battle"));
        Assert.Null(info.FindSceneBundleFileList("gamemain"));
    }
}
