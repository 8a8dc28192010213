using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QuokkaHops.Tests.Support;

/// <summary>
/// An HTTP server on a loopback port of the system's choosing whose answers are written byte for byte by the test,
/// so it can be as hostile as a real server never is: lying lengths, redirects anywhere, bombs, hangs. Each
/// connection carries one request; paths are matched without their query.
/// </summary>
public sealed class FaultServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, Func<Stream, CancellationToken, Task>> _answers = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> _requests = new();
    private readonly CancellationTokenSource _stop = new();

    public FaultServer()
    {
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoopAsync);
    }

    /// <summary>"http://127.0.0.1:PORT", without a trailing slash.</summary>
    public string BaseUrl { get; }

    /// <summary>"GET /path?query" per request received, in order.</summary>
    public IReadOnlyList<string> Requests => [.. _requests];

    public string Url(string path) => BaseUrl + path;

    /// <summary>Answers requests for <paramref name="path"/> by writing to the connection; it is closed afterwards.</summary>
    public void On(string path, Func<Stream, CancellationToken, Task> answer) => _answers[path] = answer;

    /// <summary>As <see cref="On(string, Func{Stream, CancellationToken, Task})"/>, for one method only (it comes first).</summary>
    public void On(string method, string path, Func<Stream, CancellationToken, Task> answer) => _answers[method + " " + path] = answer;

    /// <summary>A well-formed answer with a true Content-Length (and no body for HEAD requests).</summary>
    public void Reply(string path, int status, byte[] body, params string[] headers) =>
        On(path, (stream, cancel) => WriteAsync(stream, Head(status, body.Length, headers), body, cancel));

    public void Reply(string path, int status, string body, params string[] headers) => Reply(path, status, Encoding.UTF8.GetBytes(body), headers);

    /// <summary>A status line and headers with the given Content-Length (null: none), ending the head.</summary>
    public static string Head(int status, long? contentLength, params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} Status\r\nConnection: close\r\n");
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

    public static async Task WriteAsync(Stream stream, string head, byte[] body, CancellationToken cancel)
    {
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head), cancel);
        await stream.WriteAsync(body, cancel);
        await stream.FlushAsync(cancel);
    }

    /// <summary>Holds the connection open, sending nothing, until the server stops.</summary>
    public static Task HangAsync(CancellationToken cancel) => Task.Delay(Timeout.Infinite, cancel);

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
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

            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string requestLine = await ReadHeadAsync(stream);
                string[] parts = requestLine.Split(' ');
                string target = parts.Length > 1 ? parts[1] : "/";
                _requests.Enqueue(parts[0] + " " + target);
                string path = target.Split('?')[0];
                if (_answers.TryGetValue(parts[0] + " " + path, out var answer) || _answers.TryGetValue(path, out answer))
                {
                    await answer(parts[0] == "HEAD" ? new HeadOnly(stream) : stream, _stop.Token);
                }
                else
                {
                    await WriteAsync(stream, Head(404, 9), "not found"u8.ToArray(), _stop.Token);
                }
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
            {
                // The client went away or the server stopped.
            }
        }
    }

    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1)
        {
            head.Append((char)one[0]);
        }

        return head.ToString().Split("\r\n")[0];
    }

    /// <summary>For HEAD requests: the head goes out, body bytes are dropped.</summary>
    private sealed class HeadOnly(Stream inner) : Stream
    {
        private bool _headSent;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (!_headSent)
            {
                _headSent = true;
                await inner.WriteAsync(buffer, cancellationToken);
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override void Flush() => inner.Flush();

        public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
