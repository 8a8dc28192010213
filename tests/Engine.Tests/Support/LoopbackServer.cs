using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace QuokkaHops.Tests.Support;

/// <summary>
/// An HTTP/1.1 server on a loopback port of the system's choosing, written over raw sockets so it can be as hostile
/// as a real server never is. A path is either served as a file (from memory, with a strong ETag, answering Range
/// requests with If-Range as static servers do; optionally slowly or with a <see cref="Fault"/>) or answered by the
/// test byte for byte. Each connection carries one request; paths are matched without their query, with or without
/// their leading "/"; every request is logged.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private static readonly byte[] NotFoundBody = "not found"u8.ToArray();

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> _files = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Fault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, (int ChunkBytes, TimeSpan Pause)> _paces = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer()
    {
        _listener.Start();
        Origin = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string Origin { get; }

    /// <summary>"http://127.0.0.1:PORT/".</summary>
    public string BaseUrl => Origin + "/";

    /// <summary>"GET /path?query" per request received, in order, with " range=..." when one was asked for.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    public int RequestCount => _requests.Count;

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    /// <summary>Serves <paramref name="data"/> as a file; with another status than 200, as that answer's body.</summary>
    public void Serve(string path, byte[] data, int status = 200) => _files[Key(path)] = (status, data);

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    /// <summary>Serves <paramref name="data"/> a chunk at a time with a pause after each, so a download takes a while.</summary>
    public void ServeSlowly(string path, byte[] data, int chunkBytes, TimeSpan pause)
    {
        _paces[Key(path)] = (chunkBytes, pause);
        Serve(path, data);
    }

    /// <summary>Makes a served path misbehave (or, with <see cref="Fault.None"/>, behave again).</summary>
    public void SetFault(string path, Fault fault) => _faults[Key(path)] = fault;

    /// <summary>Answers requests for <paramref name="path"/> by writing to the connection; it is closed afterwards.</summary>
    public void On(string path, Func<Stream, CancellationToken, Task> answer) => _answers[Key(path)] = answer;

    /// <summary>As <see cref="On(string, Func{Stream, CancellationToken, Task})"/>, for one method only (it comes first).</summary>
    public void On(string method, string path, Func<Stream, CancellationToken, Task> answer) => _answers[method + " " + Key(path)] = answer;

    /// <summary>A well-formed answer with a true Content-Length (and no body for HEAD requests).</summary>
    public void Reply(string path, int status, byte[] body, params string[] headers) =>
        On(path, (stream, cancel) => WriteAsync(stream, Head(status, body.Length, headers), body, cancel));

    public void Reply(string path, int status, string body, params string[] headers) => Reply(path, status, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>A status line and headers with the given Content-Length (null: none), ending the head.</summary>
    public static string Head(int status, long? contentLength, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\n");
        if (contentLength is { } length)
        {
            head.Append("Content-Length: ").Append(length).Append("\r\n");
        }

        foreach (string header in headers)
        {
            head.Append(header).Append("\r\n");
        }

        return head.Append("\r\n").ToString();
    }

    public static Task WriteAsync(Stream stream, string head, byte[] body, CancellationToken cancel) => SendAsync(stream, head, body, cancel);

    /// <summary>Holds the connection open, sending nothing, until the server stops.</summary>
    public static Task HangAsync(CancellationToken cancel) => Task.Delay(Timeout.Infinite, cancel);

    /// <summary>The strong ETag a served file carries.</summary>
    public static string ETagOf(byte[] data) => $"\"{Convert.ToHexStringLower(MD5.HashData(data))}\"";

    /// <summary>A port nothing listens on, for "server unreachable" cases.</summary>
    public static int FreePort()
    {
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        int port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private static string Key(string path) => "/" + path.TrimStart('/');

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        404 => "Not Found",
        416 => "Range Not Satisfiable",
        500 => "Internal Server Error",
        _ => "Status",
    };

    /// <summary>The head (maybe empty) and body, flushed.</summary>
    private static async Task SendAsync(Stream stream, string head, ReadOnlyMemory<byte> body, CancellationToken cancel)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(client));
        }
    }

    private async Task HandleAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                var headers = await ReadHeadAsync(stream);
                if (headers is null)
                {
                    return;
                }

                string[] line = headers[""].Split(' ');
                string method = line[0];
                string target = line.Length > 1 ? line[1] : "/";
                headers.TryGetValue("range", out string? range);
                _requests.Enqueue($"{method} {target}" + (range is null ? "" : $" range={range}"));
                string path = Key(Uri.UnescapeDataString(target.Split('?')[0]));
                bool head = method == "HEAD";
                if (_answers.TryGetValue(method + " " + path, out var answer) || _answers.TryGetValue(path, out answer))
                {
                    await answer(head ? new HeadOnlyStream(stream) : stream, _stop.Token);
                    return;
                }

                headers.TryGetValue("if-range", out string? ifRange);
                await ServeFileAsync(client, head ? new HeadOnlyStream(stream) : stream, path, range, ifRange);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away, or the server is stopping.
            }
        }
    }

    private async Task ServeFileAsync(TcpClient client, Stream stream, string path, string? range, string? ifRange)
    {
        CancellationToken cancel = _stop.Token;
        Fault fault = _faults.TryGetValue(path, out Fault f) ? f : Fault.None;
        if (fault == Fault.NotFound || !_files.TryGetValue(path, out var file))
        {
            await SendAsync(stream, Head(404, NotFoundBody.Length), NotFoundBody, cancel);
            return;
        }

        byte[] data = file.Body;
        if (fault == Fault.ServerError || file.Status != 200)
        {
            byte[] body = fault == Fault.ServerError ? "boom"u8.ToArray() : data;
            await SendAsync(stream, Head(fault == Fault.ServerError ? 500 : file.Status, body.Length), body, cancel);
            return;
        }

        if (fault == Fault.Garbage)
        {
            byte[] garbage = "<html>this is not what you asked for</html>"u8.ToArray();
            await SendAsync(stream, Head(200, garbage.Length), garbage, cancel);
            return;
        }

        string etag = ETagOf(data);
        int from = 0;
        int status = 200;
        var extra = new List<string> { $"ETag: {etag}", "Accept-Ranges: bytes" };
        if (range is not null && range.StartsWith("bytes=", StringComparison.Ordinal) && (ifRange is null || ifRange == etag))
        {
            from = int.Parse(range["bytes=".Length..].TrimEnd('-'), CultureInfo.InvariantCulture);
            if (from >= data.Length)
            {
                await SendAsync(stream, Head(416, 0, $"Content-Range: bytes */{data.Length}"), default, cancel);
                return;
            }

            status = 206;
            extra.Add($"Content-Range: bytes {from}-{data.Length - 1}/{data.Length}");
        }

        ReadOnlyMemory<byte> rest = data.AsMemory(from);
        string[] head = [.. extra];
        switch (fault)
        {
            case Fault.ResetMidBody:
                await SendAsync(stream, Head(status, rest.Length, head), rest[..(rest.Length / 2)], cancel);
                client.Client.LingerState = new LingerOption(true, 0);
                return;
            case Fault.LyingLength:
                await SendAsync(stream, Head(status, rest.Length + 1000, head), rest, cancel);
                return;
            case Fault.Stall:
                await SendAsync(stream, Head(status, rest.Length, head), rest[..(rest.Length / 2)], cancel);
                await HangAsync(cancel);
                return;
        }

        if (!_paces.TryGetValue(path, out var pace))
        {
            await SendAsync(stream, Head(status, rest.Length, head), rest, cancel);
            return;
        }

        await SendAsync(stream, Head(status, rest.Length, head), default, cancel);
        for (int at = 0; at < rest.Length; at += pace.ChunkBytes)
        {
            await SendAsync(stream, "", rest.Slice(at, Math.Min(pace.ChunkBytes, rest.Length - at)), cancel);
            await Task.Delay(pace.Pause, cancel);
        }
    }

    private static async Task<Dictionary<string, string>?> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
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
            if (colon > 0)
            {
                headers[l[..colon].Trim()] = l[(colon + 1)..].Trim();
            }
        }

        return headers;
    }
}
