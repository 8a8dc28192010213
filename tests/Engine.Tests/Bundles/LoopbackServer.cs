/*
 * Answers HTTP requests from memory and breaks the answer on purpose where a test asks for it.
 * AcceptLoop runs in the background from the constructor on and gives each connection to Handle,
 * which reads one request, logs it, looks up the path's fault and file, and replies through Send
 * or SendHead. Tests change files and faults from their own thread while handlers read them, hence
 * the concurrent collections. A request uses the fault set at the time it is handled, so SetFault
 * has to come before the request is sent. Dispose ends the loop and releases stalled connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>How the loopback server misbehaves on one path.</summary>
public enum Fault
{
    /// <summary>
    /// Serves the file properly; a path for which no fault was set is treated the same way.
    /// </summary>
    None,

    /// <summary>Sends half the body, then resets the connection.</summary>
    ResetMidBody,

    /// <summary>Announces more bytes than it sends, then closes.</summary>
    LyingLength,

    /// <summary>
    /// Answers 404 even when a file is served under the path.
    /// </summary>
    NotFound,

    /// <summary>
    /// Answers 500 with a short body, provided a file is served under the path; otherwise the 404
    /// comes first.
    /// </summary>
    ServerError,

    /// <summary>Answers 200 with bytes that are not a bundle.</summary>
    Garbage,

    /// <summary>Sends half the body, then nothing more until the client gives up.</summary>
    Stall,
}

/// <summary>
/// A small HTTP/1.1 server on a loopback port of the system's choosing, written over raw sockets so it can
/// misbehave in ways a real server never would. It serves files from memory with a strong ETag and answers
/// Range requests (with If-Range) as static servers do; every request is logged.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _log = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        // Port 0 makes the system pick a free port, which is known only after Start; BaseUrl is
        // therefore built afterwards.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; }

    /// <summary>"GET /path" per request, with " range=..." when one was asked for.</summary>
    public IReadOnlyList<string> Requests => [.. _log];

    public int RequestCount => _log.Count;

    public string Url(string path) => BaseUrl + path;

    public void Serve(string path, byte[] data) => _files[path] = data;

    public void SetFault(string path, Fault fault) => _faults[path] = fault;

    /// <summary>
    /// The tag is the quoted MD5 of the content, so it changes with the bytes, and a client holding
    /// part of an older file fails the If-Range comparison.
    /// </summary>
    public static string ETagOf(byte[] data) => $"\"{Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(data))}\"";

    public void Dispose()
    {
        // Cancelling ends the wait for new clients and the endless delay of stalled ones; stopping
        // the listener then frees the port.
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancellation or a closed listener surfaces here as an exception, which is the
                // normal way out of the loop.
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a connection held open by Stall does not keep others from being
            // served.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var headers = await ReadHead(stream);
                if (headers is null)
                {
                    // The client closed before its head was complete, so nothing is logged and
                    // RequestCount stays as it was.
                    return;
                }

                // ReadHead keeps the request line under the empty key; "GET /large.bundle
                // HTTP/1.1" splits into method, target and version.
                string[] line = headers[""].Split(' ');
                // Drops the leading slash and the query before unescaping: "/a%20b?x=1" becomes "a
                // b", the form in which Serve and SetFault take paths.
                string path = Uri.UnescapeDataString(line[1].TrimStart('/').Split('?')[0]);
                headers.TryGetValue("range", out string? range);
                headers.TryGetValue("if-range", out string? ifRange);
                // Logged before any fault is applied, so requests that go on to fail are counted
                // too.
                _log.Enqueue($"{line[0]} /{path}" + (range is null ? "" : $" range={range}"));
                Fault fault = _faults.TryGetValue(path, out Fault f) ? f : Fault.None;
                if (fault == Fault.NotFound || !_files.TryGetValue(path, out byte[]? data))
                {
                    await Send(stream, "404 Not Found", [], []);
                    return;
                }

                if (fault == Fault.ServerError)
                {
                    await Send(stream, "500 Internal Server Error", [], Encoding.ASCII.GetBytes("boom"));
                    return;
                }

                if (fault == Fault.Garbage)
                {
                    await Send(stream, "200 OK", [], Encoding.ASCII.GetBytes("<html>this is not a bundle</html>"));
                    return;
                }

                string etag = ETagOf(data);
                long from = 0;
                string status = "200 OK";
                var extra = new List<string> { $"ETag: {etag}", "Accept-Ranges: bytes" };
                // A range counts if the client sent no If-Range or if its tag matches the current
                // content. Otherwise the whole file goes out with status 200, which keeps a client
                // from joining parts of two different files.
                if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && (ifRange is null || ifRange == etag))
                {
                    // Expects the open-ended form: "bytes=100-" gives 100.
                    from = long.Parse(range["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
                    // A start at or past the end leaves nothing to send, so the answer is 416 with
                    // the full size.
                    if (from >= data.Length)
                    {
                        await Send(stream, "416 Range Not Satisfiable", [$"Content-Range: bytes */{data.Length}"], []);
                        return;
                    }

                    status = "206 Partial Content";
                    // The last position is inclusive: from 100 in a file of 1000 bytes gives
                    // "bytes 100-999/1000" and a body of 900.
                    extra.Add($"Content-Range: bytes {from}-{data.Length - 1}/{data.Length}");
                }

                byte[] body = data[(int)from..];
                // The remaining faults act on the body left after the range, so a resumed request
                // under ResetMidBody gets half of the rest.
                switch (fault)
                {
                    case Fault.ResetMidBody:
                        await SendHead(stream, status, extra, body.Length);
                        await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                        // A linger time of zero makes closing the socket send a reset instead of
                        // an orderly end, so the client sees a broken connection.
                        client.Client.LingerState = new LingerOption(true, 0);
                        return;
                    case Fault.LyingLength:
                        await SendHead(stream, status, extra, body.Length + 1000);
                        await stream.WriteAsync(body);
                        return;
                    case Fault.Stall:
                        await SendHead(stream, status, extra, body.Length);
                        await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
                        await stream.FlushAsync();
                        // Holds the connection open until Dispose cancels the token; the exception
                        // this raises is caught below.
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    default:
                        // HEAD gets the head alone, yet still announces the length that GET would
                        // send.
                        await Send(stream, status, extra, line[0] == "HEAD" ? [] : body, body.Length);
                        return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, or the server is stopping.
            }
        }
    }

    private static async Task<Dictionary<string, string>?> ReadHead(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reads up to the blank line that ends the head, one byte at a time, so nothing beyond it
        // is taken from the stream.
        while (!(bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r'))
        {
            if (await stream.ReadAsync(one) == 0)
            {
                return null;
            }

            bytes.Add(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString([.. bytes]).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [""] = lines[0] };
        foreach (string l in lines.Skip(1))
        {
            int colon = l.IndexOf(':');
            headers[l[..colon].Trim().ToLowerInvariant()] = l[(colon + 1)..].Trim();
        }

        return headers;
    }

    /// <summary>
    /// Announces the length it is given without comparing it to what follows; LyingLength depends
    /// on that.
    /// </summary>
    private static async Task SendHead(NetworkStream stream, string status, List<string> extra, long length)
    {
        var head = new StringBuilder($"HTTP/1.1 {status}\r\nContent-Length: {length}\r\nConnection: close\r\n");
        foreach (string h in extra)
        {
            head.Append(h).Append("\r\n");
        }

        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    private static async Task Send(NetworkStream stream, string status, List<string> extra, byte[] body, long? length = null)
    {
        await SendHead(stream, status, extra, length ?? body.Length);
        await stream.WriteAsync(body);
    }
}
