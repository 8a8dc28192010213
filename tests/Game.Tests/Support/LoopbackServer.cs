/*
 * Answers HTTP requests on a loopback port from an in-memory table of paths, so content tests can
 * download from a real server. The constructor picks a port, starts the listener and then a
 * background loop, which handles one request after another until the listener is stopped. Tests
 * fill the tables through Serve and ServeSlowly, and the loop looks each path up when a request
 * comes in, answering 404 for an unknown one.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QuokkaHops.Game.Tests;

/// <summary>A real HTTP server on 127.0.0.1 serving fixed bodies by path, for content tests.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    /// <summary>
    /// Keys are case-sensitive, start with a slash and leave out the query, as in "/a.json".
    /// </summary>
    private readonly Dictionary<string, (int Status, byte[] Body)> _routes = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds only the pacing; status and body still come from _routes.
    /// </summary>
    private readonly Dictionary<string, (int ChunkBytes, TimeSpan Pause)> _slow = new(StringComparer.Ordinal);
    private readonly Task _loop;

    public LoopbackServer()
    {
        int port = FreePort();
        // HttpListener accepts only prefixes that end in a slash.
        BaseUrl = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    /// <summary>
    /// Holds entries such as "GET /a.json?v=1". The loop adds them from its own task while locking
    /// this list, so a reader should take the same lock while requests may still arrive.
    /// </summary>
    public List<string> Requests { get; } = [];

    public void Serve(string path, string body, int status = 200) => _routes[path] = (status, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The array is kept without copying, and a later call for the same path replaces the entry.
    /// </summary>
    public void Serve(string path, byte[] body, int status = 200) => _routes[path] = (status, body);

    /// <summary>Serves <paramref name="body"/> a chunk at a time with a pause after each, so a download takes a while.</summary>
    public void ServeSlowly(string path, byte[] body, int chunkBytes, TimeSpan pause)
    {
        _routes[path] = (200, body);
        _slow[path] = (chunkBytes, pause);
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
    }

    /// <summary>A port nothing listens on, for "server unreachable" cases.</summary>
    public static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is released again on return.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw, which is how the loop
                // normally ends.
                return;
            }

            string path = context.Request.Url!.AbsolutePath;
            lock (Requests)
            {
                Requests.Add(context.Request.HttpMethod + " " + context.Request.Url.PathAndQuery);
            }

            (int status, byte[] body) = _routes.TryGetValue(path, out var route) ? route : (404, Encoding.UTF8.GetBytes("not found"));
            context.Response.StatusCode = status;
            context.Response.ContentLength64 = body.Length;
            if (context.Request.HttpMethod != "HEAD" && _slow.TryGetValue(path, out var slow))
            {
                // Ten bytes in chunks of 4 go out as 4, 4 and 2. ChunkBytes must be above zero, or
                // the position would not advance.
                for (int at = 0; at < body.Length; at += slow.ChunkBytes)
                {
                    await context.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(slow.ChunkBytes, body.Length - at)));
                    // Without the flush, chunks could collect in a buffer and arrive together. The
                    // pause also holds up other requests, as they share this loop.
                    await context.Response.OutputStream.FlushAsync();
                    await Task.Delay(slow.Pause);
                }
            }
            else if (context.Request.HttpMethod != "HEAD")
            {
                await context.Response.OutputStream.WriteAsync(body);
            }

            context.Response.Close();
        }
    }
}
