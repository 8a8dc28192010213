/*
 * Runs the content server over real loopback connections and checks its answers, its request log
 * and what it refuses. Each test makes its own folder, so no files or servers are shared between
 * tests. Three tests use the server the folder starts on demand; the first and the last call the
 * host's start method themselves, to capture console lines or to see the start fail. Paths that an
 * HTTP client would rewrite go through a bare TCP socket instead.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace QuokkaHops.ContentServer.Tests;

public sealed class ContentServerTests
{
    [Fact]
    public async Task Files_are_served_with_head_ranges_validators_and_one_log_line_per_request()
    {
        using var folder = new ContentFolder();
        folder.Write("datas/stage_meta.json", """[{"id":1}]""");
        // The server may call back from other threads, so both the adding and the final comparison
        // take the lock on this list.
        var lines = new List<string>();

        await using (var server = await ContentServerHost.StartAsync(folder.Root, console: line => { lock (lines) { lines.Add(line); } }))
        {
            using var client = new HttpClient();
            using HttpResponseMessage get = await client.GetAsync(server.Url + "/datas/stage_meta.json?v=3");
            Assert.Equal(HttpStatusCode.OK, get.StatusCode);
            Assert.Equal("""[{"id":1}]""", await get.Content.ReadAsStringAsync());
            Assert.Equal("application/json", get.Content.Headers.ContentType?.MediaType);
            EntityTagHeaderValue etag = get.Headers.ETag!;
            Assert.NotNull(get.Content.Headers.LastModified);

            // Another query on the same file must give the same ETag, so the validator depends on
            // the file and not on the address asked for.
            using var head = new HttpRequestMessage(HttpMethod.Head, server.Url + "/datas/stage_meta.json?v=4");
            using HttpResponseMessage headAnswer = await client.SendAsync(head);
            // HEAD announces the 10 bytes a GET would send, yet the log below counts 0 because no
            // body goes out.
            Assert.Equal(10, headAnswer.Content.Headers.ContentLength);
            Assert.Equal(etag, headAnswer.Headers.ETag);

            using var range = new HttpRequestMessage(HttpMethod.Get, server.Url + "/datas/stage_meta.json");
            // Both ends are inclusive: bytes 2 to 5 of [{"id":1}] are the quoted id, 4 bytes,
            // which is also the count logged with the 206.
            range.Headers.Range = new RangeHeaderValue(2, 5);
            using HttpResponseMessage partial = await client.SendAsync(range);
            Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
            Assert.Equal("\"id\"", await partial.Content.ReadAsStringAsync());

            using var conditional = new HttpRequestMessage(HttpMethod.Get, server.Url + "/datas/stage_meta.json");
            conditional.Headers.IfNoneMatch.Add(etag);
            using HttpResponseMessage unchanged = await client.SendAsync(conditional);
            Assert.Equal(HttpStatusCode.NotModified, unchanged.StatusCode);

            using HttpResponseMessage post = await client.PostAsync(server.Url + "/datas/stage_meta.json", new StringContent(""));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, post.StatusCode);

            string[] expected =
            [
                "GET /datas/stage_meta.json?v=3 200 10 bytes",
                "HEAD /datas/stage_meta.json?v=4 200 0 bytes",
                "GET /datas/stage_meta.json 206 4 bytes",
                "GET /datas/stage_meta.json 304 0 bytes",
                "POST /datas/stage_meta.json 405 0 bytes",
            ];
            // A line is written once its answer has gone out, so the last one may trail the client a little.
            Assert.True(SpinWait.SpinUntil(() => server.Requests.Count == expected.Length, TimeSpan.FromMinutes(1)));
            Assert.Equal(expected, server.Requests.Select(r => r.ToString()));
            lock (lines)
            {
                Assert.Equal(expected, lines);
            }
        }
    }

    /// <summary>
    /// The cases cover plain dots, percent-encoded dots and slashes, an encoded backslash and a
    /// doubly encoded form that is still "%2e%2e" after one decoding. The last two name folders,
    /// which must be refused rather than listed.
    /// </summary>
    [Theory]
    [InlineData("/../outside/secret.txt")]
    [InlineData("/datas/../../outside/secret.txt")]
    [InlineData("/%2e%2e/outside/secret.txt")]
    [InlineData("/..%2foutside%2fsecret.txt")]
    [InlineData("/..%5coutside%5csecret.txt")]
    [InlineData("/%252e%252e/outside/secret.txt")]
    [InlineData("//work/../outside/secret.txt")]
    [InlineData("/")]
    [InlineData("/datas/")]
    public async Task Request_paths_never_reach_outside_the_folder(string path)
    {
        using var folder = new ContentFolder();
        // Makes the datas folder exist, so the cases that pass through it or name it do not get
        // their 404 merely because it is absent.
        folder.Write("datas/a.json", "[]");

        string answer = await RawGetAsync(folder.Server.Url, path);

        // This is the text the folder helper writes into secret.txt; changing it there alone would
        // leave this check passing on anything.
        Assert.DoesNotContain("outside the content folder", answer, StringComparison.Ordinal);
        Assert.Matches(@"^HTTP/1\.1 (400|404) ", answer);
    }

    [Fact]
    public async Task Links_that_lead_outside_fifos_and_devices_are_refused_and_links_inside_are_served()
    {
        using var folder = new ContentFolder();
        string inside = folder.Write("datas/real.json", "[1]");
        // A link whose target stays under the root, the one case here that must be served.
        File.CreateSymbolicLink(Path.Combine(folder.Root, "alias.json"), inside);
        File.CreateSymbolicLink(Path.Combine(folder.Root, "secret.txt"), Path.Combine(folder.Outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(folder.Root, "elsewhere"), folder.Outside);
        File.CreateSymbolicLink(Path.Combine(folder.Root, "zero.bin"), "/dev/zero");
        // Opening a pipe that has no writer normally blocks, so a server that tried to read it
        // would hang until the client's one-minute timeout fails the test.
        MakeFifo(Path.Combine(folder.Root, "pipe.bin"));

        Assert.Equal("[1]", await folder.Client.GetStringAsync(folder.Server.Url + "/alias.json"));
        foreach (string refused in new[] { "/secret.txt", "/elsewhere/secret.txt", "/zero.bin", "/pipe.bin" })
        {
            using HttpResponseMessage answer = await folder.Client.GetAsync(folder.Server.Url + refused);
            Assert.True(answer.StatusCode == HttpStatusCode.NotFound, refused + " answered " + answer.StatusCode);
        }
    }

    [Fact]
    public async Task A_file_beyond_4_GiB_is_measured_and_served_in_ranges_without_being_read_whole()
    {
        using var folder = new ContentFolder();
        // 5,368,709,123 bytes. The long literal matters, since an int shift would wrap to 1 GiB;
        // the extra 3 keeps the size off a round boundary, and a length cut to 32 bits would show
        // as 1,073,741,827.
        const long size = (5L << 30) + 3;
        string path = Path.Combine(folder.Root, "huge.bundle");
        using (var file = File.Create(path))
        {
            // Sparse: the length costs no disk, and only the last bytes hold data.
            file.Seek(size - 4, SeekOrigin.Begin);
            file.Write("tail"u8);
        }

        using var head = folder.Request(HttpMethod.Head, "/huge.bundle");
        using HttpResponseMessage headAnswer = await folder.Client.SendAsync(head);
        Assert.Equal(size, headAnswer.Content.Headers.ContentLength);
        Assert.Equal("application/octet-stream", headAnswer.Content.Headers.ContentType?.MediaType);

        using var range = folder.Request(HttpMethod.Get, "/huge.bundle");
        // An open-ended range from the fourth byte before the end, so the start offset itself
        // needs more than 32 bits.
        range.Headers.Range = new RangeHeaderValue(size - 4, null);
        using HttpResponseMessage tail = await folder.Client.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, tail.StatusCode);
        Assert.Equal("tail", await tail.Content.ReadAsStringAsync());
        // The length in Content-Range is that of the whole file, not of the 4 bytes sent.
        Assert.Equal(size, tail.Content.Headers.ContentRange?.Length);
    }

    [Fact]
    public async Task A_missing_folder_or_an_address_that_is_not_http_is_refused_at_start()
    {
        await Assert.ThrowsAsync<DirectoryNotFoundException>(() => ContentServerHost.StartAsync("/nonexistent/qh-content"));
        using var folder = new ContentFolder();
        // The folder exists here, so the address scheme is the only thing left to refuse.
        await Assert.ThrowsAsync<ArgumentException>(() => ContentServerHost.StartAsync(folder.Root, "ftp://127.0.0.1:0"));
    }

    /// <summary>A request line sent as written: HTTP clients tidy "..", "%2e" and the like before sending.</summary>
    private static async Task<string> RawGetAsync(string url, string path)
    {
        var uri = new Uri(url);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, uri.Port);
        await using NetworkStream stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it the
        // read to the end below would wait on a connection kept open.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {path} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }

    /// <summary>
    /// Runs the system's mkfifo tool, which must be on the PATH, and checks its exit code so that a
    /// missing pipe cannot pass for a refused one.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
