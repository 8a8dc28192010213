/*
 * Repeats the caching and the resuming of a versioned download against a real nginx. The
 * constructor writes one large bundle into a content folder, starts the world and waits for the
 * cache; each test then starts its own NginxServer on that folder. Run sends a request and runs
 * frames until it is done.
 */
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>The same downloads against nginx, so the client is not tuned to one server.</summary>
public sealed class SecondServerTests : IDisposable
{
    private static readonly ContentHash V1 = ContentHash.Parse("1");
    private readonly TestWorld _world = new();
    private readonly string _content;
    private readonly byte[] _large = BundleFixtures.Large(768 * 1024);

    public SecondServerTests()
    {
        _content = Path.Combine(_world.Root, "content");
        Directory.CreateDirectory(_content);
        File.WriteAllBytes(Path.Combine(_content, "large.bundle"), _large);
        _world.WriteScene("start", """{ "objects": [] }""").Start();
        _world.RunUntil(() => _world.Runtime.Bundles.Cache.IsReady);
    }

    public void Dispose() => _world.Dispose();

    private BundleRequest Run(BundleRequest request)
    {
        request.Send();
        _world.RunUntil(() => request.IsDone);
        return request;
    }

    [NginxFact]
    public void A_versioned_download_from_nginx_is_cached_and_served_again_from_the_cache()
    {
        using var nginx = new NginxServer(_content);
        string url = nginx.BaseUrl + "large.bundle";

        BundleRequest first = Run(_world.Runtime.Bundles.GetVersioned(url, V1));
        Assert.Null(first.Error);
        Assert.NotNull(first.Bundle!.LoadAsset("noise"));
        first.Bundle.Unload(false);

        // With the server gone, the versioned request can be met from the cache alone, and the
        // plain request to the same address has to fail.
        nginx.Dispose();
        Assert.True(Run(_world.Runtime.Bundles.GetVersioned(url, V1)).FromCache);
        Assert.True(Run(_world.Runtime.Bundles.Get(url)).IsNetworkError);
    }

    [NginxFact]
    public void A_kept_partial_file_goes_on_with_a_range_request_that_nginx_answers()
    {
        using var nginx = new NginxServer(_content);
        string url = nginx.BaseUrl + "large.bundle";
        string etag;
        using (var client = new HttpClient())
        using (var head = new HttpRequestMessage(HttpMethod.Head, url))
        {
            // Asks nginx for the tag it gives this file. The partial record must hold the same
            // value, quotes included, for the server to accept the kept part as current.
            etag = client.Send(head).Headers.ETag!.Tag;
        }

        BundleCache cache = _world.Runtime.Bundles.Cache;
        string part = cache.PartialFile("large", V1);
        Directory.CreateDirectory(cache.PartialFolder);
        // Plants the first third of the file as though an earlier transfer had stopped there; the
        // record written next ties it to the address, tag and full length.
        File.WriteAllBytes(part, _large[..(_large.Length / 3)]);
        new PartialDownload(url, etag, _large.Length).Write(part);

        BundleRequest resumed = Run(_world.Runtime.Bundles.GetVersioned(url, V1));

        Assert.Null(resumed.Error);
        Assert.Equal(206, resumed.ResponseCode);
        // Comparing every byte shows that the planted third and the downloaded rest meet without a
        // gap or an overlap.
        Assert.Equal(_large, File.ReadAllBytes(Path.Combine(cache.Folder, cache.GetCachedVersions("large")[0].Path)));
    }
}
