/*
 * Downloads versioned bundles from a loopback server and checks what the cache keeps on disk
 * across restarts. The constructor starts a world, serves one bundle and waits until the cache is
 * ready, which has to be waited for again after each restart. Requests and disk writes progress
 * while the world runs frames, so every wait goes through RunUntil.
 */
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>A stored bundle serves at once; the index on disk lists it only once its bytes are flushed.</summary>
public sealed class BundleCacheDiskTests : IDisposable
{
    private static readonly ContentHash V1 = ContentHash.Parse("1");

    private readonly TestWorld _world = new();
    private readonly LoopbackServer _server = new();

    public BundleCacheDiskTests()
    {
        _world.WriteScene("start", """{ "objects": [] }""").Start();
        _server.Serve("textures.bundle", BundleFixtures.Textures());
        _world.RunUntil(() => Bundles.Cache.IsReady);
    }

    /// <summary>
    /// Looked up through the world on each use, so that after a Stop and Start the tests reach the
    /// current runtime's bundles.
    /// </summary>
    private BundleSystem Bundles => _world.Runtime.Bundles;

    private string Url => _server.Url("textures.bundle");

    private string IndexFile => Path.Combine(_world.DataFolder, "cache", "bundles", "index.json");

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_stored_bundle_is_listed_in_the_index_on_disk_once_it_is_flushed()
    {
        BundleRequest done = Run(Bundles.GetVersioned(Url, V1));
        // Asked for once the request is done, so that the wait covers the bundle just stored.
        Task onDisk = Bundles.Cache.WhenOnDisk();
        _world.RunUntil(() => onDisk.IsCompleted);

        Assert.NotNull(done.Bundle);
        Assert.Contains($"\"{V1}\"", File.ReadAllText(IndexFile), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_the_index_on_disk_does_not_list_yet_is_removed_at_the_next_start()
    {
        // What a process killed between storing a bundle and listing it on disk leaves behind: the file in place,
        // the index as it was before.
        Run(Bundles.GetVersioned(Url, ContentHash.Parse("7"))).Bundle!.Unload(false);
        _world.Stop();
        // This copy of the index lists version 7 but not V1, which is stored only after the
        // restart.
        string before = File.ReadAllText(IndexFile);
        _world.Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);
        Run(Bundles.GetVersioned(Url, V1)).Bundle!.Unload(false);
        // The first entry has to be V1, the version just stored: the test later expects this file
        // gone while version 7 is still cached.
        string file = Path.Combine(Bundles.Cache.Folder, Bundles.Cache.GetCachedVersions("textures")[0].Path);
        _world.Stop();
        // The old index is put back while the world is stopped, so the next start reads it.
        File.WriteAllText(IndexFile, before);

        _world.Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);

        Assert.False(Bundles.Cache.IsCached(Url, V1));
        Assert.True(Bundles.Cache.IsCached(Url, ContentHash.Parse("7")));
        Assert.False(File.Exists(file));
        BundleRequest again = Run(Bundles.GetVersioned(Url, V1));
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle);
    }

    /// <summary>
    /// Returns when the request is done, whether or not it succeeded; callers find out from its
    /// Bundle.
    /// </summary>
    private BundleRequest Run(BundleRequest request)
    {
        request.Send();
        _world.RunUntil(() => request.IsDone);
        return request;
    }
}
