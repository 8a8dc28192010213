using System.Net;

namespace QuokkaHops.ContentServer;

/// <summary>
/// Serves the files of one content folder over HTTP: GET and HEAD, with their length, nothing else. A request path
/// that would leave the folder is refused; the query (the game's "?v=" cache breaker) is ignored.
/// </summary>
public sealed class StaticFileServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly string root;
    private readonly Action<string> log;
    private readonly Task loop;

    /// <param name="root">The content folder.</param>
    /// <param name="prefix">Where to listen, such as "http://127.0.0.1:8080/" (it must end with "/").</param>
    /// <param name="log">Receives one line per request.</param>
    public StaticFileServer(string root, string prefix, Action<string> log)
    {
        this.root = Path.GetFullPath(root);
        this.log = log;
        if (!Directory.Exists(this.root))
        {
            throw new DirectoryNotFoundException($"content folder '{this.root}' does not exist");
        }

        Prefix = prefix;
        listener.Prefixes.Add(prefix);
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public string Prefix { get; }

    /// <summary>The file a request path names inside the content folder, or null when it names none or leaves the folder.</summary>
    public static string? Resolve(string root, string requestPath)
    {
        string relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains('\0') || Path.IsPathRooted(relative))
        {
            return null;
        }

        foreach (string segment in relative.Split('/'))
        {
            if (segment is "" or "." or "..")
            {
                return null;
            }
        }

        string full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        HttpListenerResponse response = context.Response;
        int status;
        long length = 0;
        try
        {
            string? file = Resolve(root, request.Url!.AbsolutePath);
            if (request.HttpMethod is not ("GET" or "HEAD"))
            {
                status = 405;
                response.AddHeader("Allow", "GET, HEAD");
            }
            else if (file is null || !File.Exists(file))
            {
                status = 404;
            }
            else
            {
                status = 200;
                byte[] body = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
                length = body.Length;
                response.ContentType = ContentTypeOf(file);
                response.ContentLength64 = length;
                if (request.HttpMethod == "GET")
                {
                    await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                }
            }

            response.StatusCode = status;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpListenerException)
        {
            status = 500;
            TrySetStatus(response, status);
            log($"{request.HttpMethod} {request.Url?.PathAndQuery}: {e.Message}");
        }
        finally
        {
            response.Close();
        }

        log($"{request.HttpMethod} {request.Url?.PathAndQuery} {status} {length} bytes");
    }

    private static void TrySetStatus(HttpListenerResponse response, int status)
    {
        try
        {
            response.StatusCode = status;
        }
        catch (InvalidOperationException)
        {
            // The headers already went out; the client sees the answer cut short.
        }
    }

    private static string ContentTypeOf(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".json" => "application/json; charset=utf-8",
        ".txt" => "text/plain; charset=utf-8",
        _ => "application/octet-stream",
    };
}
