/*
 * Tests versioned and plain bundle requests from end to end: a TestWorld runs the engine, a
 * LoopbackServer on the same machine answers, and the assertions look at the request, the cache
 * and the server's log. The constructor starts the world and waits until the cache is ready; a
 * test then serves a file, sets a fault if it needs one, and passes requests to Run. Requests
 * advance while the world runs frames, so waiting is done through RunUntil. Tests that restart the
 * world have to wait for the cache again.
 */
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.BundleTests;

public sealed class BundleRequestTests : IDisposable
{
    private static readonly ContentHash V1 = ContentHash.Parse("1");
    private static readonly ContentHash V2 = ContentHash.Parse("2");

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cached files and the request
    /// count start afresh every time.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly LoopbackServer _server = new();

    public BundleRequestTests()
    {
        _world.WriteScene("start", """{ "objects": [] }""").Start();
        _server.Serve("textures.bundle", BundleFixtures.Textures());
        _world.RunUntil(() => Bundles.Cache.IsReady);
    }

    /// <summary>
    /// Read through the world on each use and not kept in a field, so after a restart the tests
    /// reach the system of the runtime the world then holds.
    /// </summary>
    private BundleSystem Bundles => _world.Runtime.Bundles;

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    private string IndexFile() => Path.Combine(_world.DataFolder, "cache", "bundles", "index.json");

    /// <summary>
    /// Sends the request and runs frames until it is done, then hands back the same object so that
    /// calls can be chained. A failed request comes back in the same way, so the caller has to look
    /// at its flags or Error.
    /// </summary>
    private BundleRequest Run(BundleRequest request)
    {
        request.Send();
        _world.RunUntil(() => request.IsDone);
        return request;
    }

    [Fact]
    public void A_versioned_request_downloads_once_then_serves_the_cache_without_the_server()
    {
        string url = _server.Url("textures.bundle");
        BundleRequest first = Run(Bundles.GetVersioned(url, V1));

        Assert.False(first.IsNetworkError || first.IsHttpError, first.Error);
        Assert.False(first.FromCache);
        Assert.Equal(200, first.ResponseCode);
        Assert.Equal(BundleFixtures.Textures().Length.ToString(System.Globalization.CultureInfo.InvariantCulture), first.GetResponseHeader("content-length"));
        // Assets are listed by file name without folder or extension, in the order in which
        // BundleFixtures.Textures adds them.
        Assert.Equal(["wobbert", "beep", "notes", "badge", "bundled"], first.Bundle!.GetAllAssetNames());
        Assert.True(Bundles.Cache.IsCached(url, V1));
        first.Bundle.Unload(false);

        BundleRequest second = Run(Bundles.GetVersioned(url, V1));
        Assert.True(second.FromCache);
        Assert.NotNull(second.Bundle);
        // The count is still 1, which shows that the second request did not reach the server at
        // all.
        Assert.Equal(1, _server.RequestCount);

        // The same address under another version is a separate cache entry, so this one goes to
        // the server again.
        BundleRequest other = Run(Bundles.GetVersioned(url, V2));
        Assert.False(other.FromCache);
        Assert.Equal(2, _server.RequestCount);
        // V2 was stored after V1 and is expected first; other tests rely on this order when they
        // take element 0.
        Assert.Equal([V2, V1], Bundles.Cache.GetCachedVersions("textures").Select(c => c.Version));
    }

    [Fact]
    public void The_cache_survives_a_restart_and_clears_one_version_or_all()
    {
        string url = _server.Url("textures.bundle");
        Run(Bundles.GetVersioned(url, V1)).Bundle!.Unload(false);
        Run(Bundles.GetVersioned(url, V2)).Bundle!.Unload(false);

        _world.Restart();
        // Readiness belongs to the new run, so it has to be awaited again before the cache is
        // queried.
        _world.RunUntil(() => Bundles.Cache.IsReady);
        Assert.True(Bundles.Cache.IsCachedByName("textures", V1));
        Assert.True(Run(Bundles.GetVersioned(url, V2)).FromCache);

        Assert.True(Bundles.Cache.ClearCachedVersion("textures", V1));
        // The return value tells whether something was removed: the first call finds V1, the
        // second finds it gone.
        Assert.False(Bundles.Cache.ClearCachedVersion("textures", V1));
        Assert.Equal([V2], Bundles.Cache.GetCachedVersions("textures").Select(c => c.Version));
        Assert.True(Bundles.Cache.ClearAll());
        Assert.Empty(Bundles.Cache.GetCachedVersions("textures"));
        // V2 was served from the cache a moment ago, so a fresh download here proves that ClearAll
        // removed the file's entry as well as the listing.
        Assert.False(Run(Bundles.GetVersioned(url, V2)).FromCache);
    }

    /// <summary>
    /// The second value of each row is the flag expected: true for a network error, false for an
    /// HTTP error. Garbage arrives with status 200 and still counts as a network error, because its
    /// content is not a bundle.
    /// </summary>
    [Theory]
    [InlineData(Fault.ResetMidBody, true)]
    [InlineData(Fault.LyingLength, true)]
    [InlineData(Fault.NotFound, false)]
    [InlineData(Fault.ServerError, false)]
    [InlineData(Fault.Garbage, true)]
    [InlineData(Fault.Stall, true)]
    public void A_failed_transfer_sets_the_error_flags_caches_nothing_and_the_next_good_request_succeeds(Fault fault, bool network)
    {
        byte[] data = BundleFixtures.Large(256 * 1024);
        _server.Serve("large.bundle", data);
        _server.SetFault("large.bundle", fault);
        // Half a second lets the Stall row end quickly; the other faults end the transfer by
        // themselves.
        Bundles.StallTimeout = TimeSpan.FromMilliseconds(500);
        string url = _server.Url("large.bundle");

        BundleRequest failed = Run(Bundles.GetVersioned(url, V1));

        Assert.Equal(network, failed.IsNetworkError);
        Assert.Equal(!network, failed.IsHttpError);
        Assert.False(string.IsNullOrEmpty(failed.Error));
        Assert.Null(failed.Bundle);
        Assert.False(Bundles.Cache.IsCached(url, V1));
        Assert.Empty(Bundles.LoadedBundles);

        _server.SetFault("large.bundle", Fault.None);
        BundleRequest good = Run(Bundles.GetVersioned(url, V1));
        Assert.Null(good.Error);
        // Compares the size on disk with the bytes served, since a file put together from two
        // transfers could come out too short or too long.
        Assert.Equal(data.Length, new FileInfo(Path.Combine(Bundles.Cache.Folder, Bundles.Cache.GetCachedVersions("large")[0].Path)).Length);
        Assert.NotNull(good.Bundle!.LoadAsset("noise"));
    }

    [Fact]
    public void A_transfer_cut_short_goes_on_from_where_it_stopped()
    {
        byte[] data = BundleFixtures.Large(512 * 1024);
        _server.Serve("large.bundle", data);
        _server.SetFault("large.bundle", Fault.ResetMidBody);
        string url = _server.Url("large.bundle");
        // The server sends half of the body before the reset, which leaves a first part for the
        // next request to continue.
        Assert.True(Run(Bundles.GetVersioned(url, V1)).IsNetworkError);

        _server.SetFault("large.bundle", Fault.None);
        BundleRequest resumed = Run(Bundles.GetVersioned(url, V1));

        Assert.Null(resumed.Error);
        Assert.Equal(206, resumed.ResponseCode);
        Assert.Matches(@"range=bytes=\d+-", _server.Requests[^1]);
        // The count covers the whole file, including the bytes kept from the broken attempt, and
        // not just those of the second response.
        Assert.Equal(data.Length, resumed.DownloadedBytes);
        Assert.NotNull(resumed.Bundle!.LoadAsset("noise"));
    }

    [Fact]
    public void A_stored_bundle_is_listed_in_the_index_on_disk_once_it_is_flushed()
    {
        string url = _server.Url("textures.bundle");
        BundleRequest done = Run(Bundles.GetVersioned(url, V1));
        Task onDisk = Bundles.Cache.WhenOnDisk();
        // Polls the task while frames run instead of blocking on it, so the world keeps moving
        // while the index is written.
        _world.RunUntil(() => onDisk.IsCompleted);

        Assert.NotNull(done.Bundle);
        Assert.Contains($"\"{V1}\"", File.ReadAllText(IndexFile()), StringComparison.Ordinal);
    }

    [Fact]
    public void A_bundle_the_index_on_disk_does_not_list_yet_is_removed_at_the_next_start()
    {
        // What a process killed between storing a bundle and listing it on disk leaves behind: the file in place,
        // the index as it was before.
        string url = _server.Url("textures.bundle");
        Run(Bundles.GetVersioned(url, V2)).Bundle!.Unload(false);
        _world.Stop();
        // Read after Stop, when V2 is in the index and V1 has not yet been requested.
        string before = File.ReadAllText(IndexFile());
        _world.Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);
        Run(Bundles.GetVersioned(url, V1)).Bundle!.Unload(false);
        // Element 0 is V1, the version stored last. It has to be the file the old index does not
        // list, or the check that it is gone would look at V2.
        string file = Path.Combine(Bundles.Cache.Folder, Bundles.Cache.GetCachedVersions("textures")[0].Path);
        _world.Stop();
        // The old index is put back after Stop, because a cache still running could write the file
        // again and list V1.
        File.WriteAllText(IndexFile(), before);

        _world.Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);

        Assert.False(Bundles.Cache.IsCached(url, V1));
        Assert.True(Bundles.Cache.IsCached(url, V2));
        Assert.False(File.Exists(file));
        BundleRequest again = Run(Bundles.GetVersioned(url, V1));
        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle);
    }

    [Fact]
    public void A_damaged_cache_entry_is_dropped_and_fetched_again()
    {
        string url = _server.Url("textures.bundle");
        Run(Bundles.GetVersioned(url, V1)).Bundle!.Unload(false);
        string file = Path.Combine(Bundles.Cache.Folder, Bundles.Cache.GetCachedVersions("textures")[0].Path);
        // The index still lists V1 and the file still exists, so the damage can come to light only
        // when the entry is opened.
        File.WriteAllBytes(file, "broken"u8.ToArray());

        BundleRequest again = Run(Bundles.GetVersioned(url, V1));

        Assert.False(again.FromCache);
        Assert.NotNull(again.Bundle);
        Assert.Equal(2, _server.RequestCount);
        Assert.Contains(TestWorld.Warnings(), w => w.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_plain_request_opens_the_bundle_without_caching_it()
    {
        BundleRequest plain = Run(Bundles.Get(_server.Url("textures.bundle")));

        Assert.NotNull(plain.Bundle);
        Assert.Empty(Bundles.Cache.GetCachedVersions("textures"));
        // The path is taken before Unload, because the downloaded file is expected to disappear
        // with the bundle.
        string file = plain.Bundle.FilePath;
        plain.Bundle.Unload(false);
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void Progress_follows_the_content_length_and_completion_lands_on_the_main_thread()
    {
        _server.Serve("large.bundle", BundleFixtures.Large(1024 * 1024));
        BundleRequest request = Bundles.GetVersioned(_server.Url("large.bundle"), V1);
        int? thread = null;
        // Completed records the thread that raises it; the test's own thread runs the frames, so
        // the two ids must match.
        request.Completed += _ => thread = Environment.CurrentManagedThreadId;
        var seen = new List<float>();
        request.Send();
        _world.RunUntil(() =>
        {
            seen.Add(request.Progress);
            return request.IsDone;
        });

        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        // Comparing the samples with their sorted copy shows that progress never went backwards;
        // equal neighbours are allowed.
        Assert.Equal(seen.Order(), seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void A_process_killed_while_downloading_leaves_nothing_cached_and_the_next_run_finishes_the_file()
    {
        byte[] data = BundleFixtures.Large(1024 * 1024);
        _server.Serve("large.bundle", data);
        _server.SetFault("large.bundle", Fault.Stall);
        string url = _server.Url("large.bundle");
        // The world is stopped first so that the child process has the data folder to itself.
        _world.Stop();
        string partial = Path.Combine(_world.DataFolder, "cache", "bundles", "partial");

        using (System.Diagnostics.Process child = DownloadProcess.Start(_world.DataFolder, _world.AssetsFolder, url))
        {
            // The Stall fault sends data.Length / 2 bytes, exactly the size awaited here, so the
            // child cannot have finished when it is killed.
            bool halfway = SpinWait.SpinUntil(
                () => Directory.Exists(partial) && Directory.GetFiles(partial, "*.part").Any(f => new FileInfo(f).Length >= data.Length / 2),
                TimeSpan.FromSeconds(60));
            child.Kill();
            child.WaitForExit(10_000);
            // Checked after the kill, so that a failed wait does not leave the child process
            // running.
            Assert.True(halfway, "the downloading process never got halfway");
        }

        _server.SetFault("large.bundle", Fault.None);
        _world.Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);
        Assert.False(Bundles.Cache.IsCached(url, V1));

        // The child asked for the same address and for version "1", which equals V1, so its
        // partial file belongs to this request and status 206 shows that it was continued.
        BundleRequest next = Run(Bundles.GetVersioned(url, V1));
        Assert.Null(next.Error);
        Assert.Equal(206, next.ResponseCode);
        Assert.NotNull(next.Bundle!.LoadAsset("noise"));
    }
}
