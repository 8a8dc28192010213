using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace QuokkaHops.ContentServer;

/// <summary>
/// The content server, in process: Kestrel serving the regular files of one folder with ASP.NET Core's static
/// files (streamed; GET and HEAD; Range, ETag, Last-Modified and the conditional requests that go with them).
/// The game's "?v=" cache breaker changes nothing (the file is the same file). Every answered request is one line
/// of the request log. The command line runs one of these; tests start one on "http://127.0.0.1:0".
/// </summary>
public sealed class ContentServerHost : IAsyncDisposable, IDisposable
{
    /// <summary>How many recent lines <see cref="Requests"/> keeps, so a long-running server's memory stays flat.</summary>
    public const int KeptRequests = 4096;

    private readonly WebApplication app;
    private readonly ContentFileProvider files;
    private readonly Queue<RequestLogEntry> requests = new();
    private readonly Action<string>? console;
    private int stopped;

    private ContentServerHost(string root, string address, Action<string>? console)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"content folder '{Root}' does not exist");
        }

        this.console = console;
        files = new ContentFileProvider(Root);
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = Root });
        builder.WebHost.UseKestrelCore().UseUrls(ListenAddress(address));
        builder.Logging.ClearProviders();
        // Stopping is the owner's call (Ctrl+C in the command line, Dispose in a test), not the process's signals.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        app = builder.Build();
        app.Use(LogRequestAsync);
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = files,
            // Bundles carry extensions of their own; everything in the folder is content.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
        app.Run(AnswerUnservedAsync);
    }

    /// <summary>The folder served.</summary>
    public string Root { get; }

    /// <summary>The bound address without a trailing slash, such as "http://127.0.0.1:40123": the game's content URL.</summary>
    public string Url { get; private set; } = "";

    /// <summary>The latest answered requests (at most <see cref="KeptRequests"/>), oldest first.</summary>
    public IReadOnlyList<RequestLogEntry> Requests
    {
        get
        {
            lock (requests)
            {
                return [.. requests];
            }
        }
    }

    /// <summary>Starts serving <paramref name="root"/> at <paramref name="address"/> (port 0 picks a free port).</summary>
    /// <param name="console">Receives each request's log line as it is answered.</param>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    /// <exception cref="IOException">The address cannot be bound (in use, not local).</exception>
    public static async Task<ContentServerHost> StartAsync(string root, string address = "http://127.0.0.1:0", Action<string>? console = null)
    {
        var host = new ContentServerHost(root, address, console);
        try
        {
            await host.app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await host.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        host.Url = host.app.Urls.First().TrimEnd('/');
        return host;
    }

    /// <summary><see cref="StartAsync"/> for callers that cannot await.</summary>
    public static ContentServerHost Start(string root, string address = "http://127.0.0.1:0", Action<string>? console = null) =>
        Task.Run(() => StartAsync(root, address, console)).GetAwaiter().GetResult();

    /// <summary>Stops listening; requests in flight get two seconds to finish.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await app.StopAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await StopAsync().ConfigureAwait(false);
        }
        finally
        {
            await app.DisposeAsync().ConfigureAwait(false);
            files.Dispose();
        }
    }

    public void Dispose() => Task.Run(() => DisposeAsync().AsTask()).GetAwaiter().GetResult();

    /// <summary>Kestrel's form of an address: "http://host:port", without the path that a content URL may carry.</summary>
    private static string ListenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp || uri.AbsolutePath != "/")
        {
            throw new ArgumentException($"'{address}' is not an address to listen on (http://HOST:PORT)", nameof(address));
        }

        return $"http://{uri.Authority}";
    }

    private async Task LogRequestAsync(HttpContext context, RequestDelegate next)
    {
        Stream body = context.Response.Body;
        var counted = new CountingStream(body);
        context.Response.Body = counted;
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            context.Response.Body = body;
            Record(new RequestLogEntry(context.Request.Method, context.Request.Path + context.Request.QueryString, context.Response.StatusCode, counted.Written));
        }
    }

    private void Record(RequestLogEntry entry)
    {
        lock (requests)
        {
            if (requests.Count == KeptRequests)
            {
                requests.Dequeue();
            }

            requests.Enqueue(entry);
        }

        console?.Invoke(entry.ToString());
    }

    /// <summary>What the static files did not serve: a missing (or refused) file, or a method other than GET and HEAD.</summary>
    private static Task AnswerUnservedAsync(HttpContext context)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            context.Response.Headers.Allow = "GET, HEAD";
        }

        return Task.CompletedTask;
    }

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
