/*
 * Checks how WebRequest turns the answers of a real local HTTP server into a success, an HTTP
 * error or a network error. A test scripts paths on the LoopbackServer that its own test instance
 * holds, starts a request with WebRequest.Get and hands it to Finish, which blocks until the
 * request has ended. AssertSucceeded and AssertFailed then check that the two error flags and the
 * error text agree. Limits such as MaxBodyBytes and StallTimeout are set between Get and Finish.
 */
using System.IO.Compression;
using System.Text;
using QuokkaHops.Engine.Web;

namespace QuokkaHops.Engine.Tests.WebTests;

public sealed class WebRequestTests : IDisposable
{
    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_good_answer_is_a_success_with_its_body_and_headers_and_a_relative_redirect_is_followed()
    {
        // The reply is registered without a query, while the direct request adds ?v=1, so the
        // server has to match on the path alone.
        _server.Reply("/data.json", 200, "[1,2]", "ETag: \"x\"");
        _server.Reply("/moved", 302, "", "Location: /data.json");

        WebRequest direct = Finish(WebRequest.Get(_server.Url("/data.json?v=1")));
        WebRequest redirected = Finish(WebRequest.Get(_server.Url("/moved")));

        foreach (WebRequest request in new[] { direct, redirected })
        {
            AssertSucceeded(request);
            Assert.Equal("[1,2]", request.Text);
            Assert.Equal(200, request.ResponseCode);
            // The header was sent as "ETag" and is asked for as "etag", so the lookup must ignore
            // case. The quotes belong to the value and are kept.
            Assert.Equal("\"x\"", request.GetResponseHeader("etag"));
        }
    }

    public static TheoryData<string> NonHttpTargets => new()
    {
        "file:///etc/passwd",
        "ftp://127.0.0.1/data.json",
        "data:text/plain,hello",
        "gopher://127.0.0.1:70/",
    };

    [Theory]
    [MemberData(nameof(NonHttpTargets))]
    public void A_redirect_that_leaves_http_is_a_network_error(string target)
    {
        _server.Reply("/data.json", 302, "", "Location: " + target);

        WebRequest request = Finish(WebRequest.Get(_server.Url("/data.json")));

        AssertFailed(request, network: true);
        Assert.Contains("not an http(s) address", request.Error, StringComparison.Ordinal);
        Assert.Null(request.Body);
    }

    [Fact]
    public void Redirects_that_never_end_are_a_network_error()
    {
        // The path redirects to itself, so only the client's own redirect limit can end the
        // request.
        _server.Reply("/loop", 307, "", "Location: /loop");

        WebRequest request = Finish(WebRequest.Get(_server.Url("/loop")));

        AssertFailed(request, network: true);
        // The first request plus MaxRedirects followed ones reach the server; the redirect
        // answered to the last of these is no longer followed.
        Assert.Equal(WebRequest.MaxRedirects + 1, _server.Requests.Count);
    }

    [Fact]
    public void An_http_error_is_an_http_error_only()
    {
        _server.Reply("/missing", 404, "no such file");

        WebRequest request = Finish(WebRequest.Get(_server.Url("/missing")));

        AssertFailed(request, network: false);
        Assert.Equal(404, request.ResponseCode);
    }

    [Fact]
    public void A_claimed_length_beyond_the_limit_is_refused_before_anything_is_read()
    {
        // 3L << 30 claims 3,221,225,472 bytes. The L matters: as an int the shift would overflow
        // to a negative length. No body is sent, so the claim alone must cause the refusal.
        _server.On("/huge", (stream, cancel) => LoopbackServer.WriteAsync(stream, LoopbackServer.Head(200, 3L << 30), [], cancel));

        WebRequest request = Finish(WebRequest.Get(_server.Url("/huge")));

        AssertFailed(request, network: true);
        Assert.Contains($"more than the {WebRequest.DefaultMaxBodyBytes}", request.Error, StringComparison.Ordinal);
        Assert.Equal(0, request.DownloadedBytes);
    }

    [Fact]
    public void A_body_that_grows_past_the_limit_without_a_length_is_cut_off()
    {
        _server.On("/endless", async (stream, cancel) =>
        {
            // A null length makes no claim about the size, so the limit can act only on the bytes
            // as they arrive.
            await LoopbackServer.WriteAsync(stream, LoopbackServer.Head(200, null), [], cancel);
            byte[] chunk = new byte[64 * 1024];
            while (!cancel.IsCancellationRequested)
            {
                await stream.WriteAsync(chunk, cancel);
            }
        });

        using WebRequest request = WebRequest.Get(_server.Url("/endless"));
        // 1 << 20 is 1,048,576 bytes, which is 16 of the 64 KiB chunks, so the endless writer soon
        // passes it.
        request.MaxBodyBytes = 1 << 20;
        Finish(request);

        AssertFailed(request, network: true);
        Assert.InRange(request.DownloadedBytes, 0, 1 << 20);
    }

    [Fact]
    public void A_small_gzip_bomb_is_bounded_by_the_limit_on_what_it_unpacks_to()
    {
        byte[] bomb = Gzip(new byte[64 << 20]);
        Assert.True(bomb.Length < 1 << 20);
        _server.Reply("/bomb", 200, bomb, "Content-Encoding: gzip");

        using WebRequest request = WebRequest.Get(_server.Url("/bomb"));
        // The limit of 4 MiB lies between the packed size, under 1 MiB, and the unpacked 64 MiB.
        // Counting only the bytes on the wire would let this body through.
        request.MaxBodyBytes = 4 << 20;
        Finish(request);

        AssertFailed(request, network: true);
        Assert.InRange(request.DownloadedBytes, 0, 4 << 20);
    }

    [Fact]
    public void A_transfer_that_stalls_before_or_during_the_body_is_a_network_error()
    {
        // The two paths stall at different points: "/silent" sends no head at all, while "/half"
        // sends a head claiming 100 bytes and then only 50 of them.
        _server.On("/silent", (_, cancel) => LoopbackServer.HangAsync(cancel));
        _server.On("/half", async (stream, cancel) =>
        {
            await LoopbackServer.WriteAsync(stream, LoopbackServer.Head(200, 100), new byte[50], cancel);
            await LoopbackServer.HangAsync(cancel);
        });

        foreach (string path in new[] { "/silent", "/half" })
        {
            using WebRequest request = WebRequest.Get(_server.Url(path));
            // The 200 ms set here are what the error text reports as 0.2 s.
            request.StallTimeout = TimeSpan.FromMilliseconds(200);
            Finish(request);

            AssertFailed(request, network: true);
            Assert.StartsWith("no data for 0.2 s", request.Error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_body_cut_short_of_its_length_is_a_network_error()
    {
        // The handler ends after 40 of the 100 claimed bytes, so the body stops early instead of
        // stalling.
        _server.On("/short", (stream, cancel) => LoopbackServer.WriteAsync(stream, LoopbackServer.Head(200, 100), new byte[40], cancel));

        WebRequest request = Finish(WebRequest.Get(_server.Url("/short")));

        AssertFailed(request, network: true);
    }

    private static WebRequest Finish(WebRequest request)
    {
        // Wait returns false after two minutes, which turns a hang into a test failure. It would
        // throw on a faulted task, so a failed request must still complete its task normally and
        // report through its flags.
        Assert.True(request.AsTask().Wait(TimeSpan.FromMinutes(2)), "the request never ended");
        Assert.True(request.IsDone);
        return request;
    }

    private static void AssertSucceeded(WebRequest request)
    {
        Assert.False(request.IsNetworkError, request.Error);
        Assert.False(request.IsHttpError, request.Error);
        Assert.Null(request.Error);
    }

    private static void AssertFailed(WebRequest request, bool network)
    {
        // Exactly one of the two flags may be set: network true means a network error and no HTTP
        // error, and false means the reverse.
        Assert.Equal(network, request.IsNetworkError);
        Assert.Equal(!network, request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The inner block closes the gzip stream before the bytes are taken, because its last data
        // and trailer are written only then. ToArray still works on the MemoryStream that this
        // closes.
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            gzip.Write(data);
        }

        return packed.ToArray();
    }
}
