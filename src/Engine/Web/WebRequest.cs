using System.Net;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Web;

/// <summary>
/// One HTTP GET or HEAD. <see cref="Send"/> starts it on the thread pool and returns at once; the request is an
/// <see cref="IProgressOperation"/> a routine can wait for, and its results are read once <see cref="IsDone"/>.
/// Every request ends in exactly one of success or failure, and failures never throw: they set
/// <see cref="IsNetworkError"/> or <see cref="IsHttpError"/> and <see cref="Error"/>. Redirects are followed only
/// to http and https addresses; the body grows as it arrives, up to <see cref="MaxBodyBytes"/> (counted after
/// decompression); a transfer that receives nothing for <see cref="StallTimeout"/> is a network error.
/// </summary>
public sealed class WebRequest : IProgressOperation, IDisposable
{
    /// <summary>The body limit unless the caller sets one: enough for any list or data file.</summary>
    public const long DefaultMaxBodyBytes = 8L << 20;

    public const int MaxRedirects = 10;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        // Followed here instead, so that a redirect can never leave http(s).
        AllowAutoRedirect = false,
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly Dictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource _cancel = new();
    private Task? _task;
    private volatile float _progress;
    private volatile bool _done;

    private WebRequest(HttpMethod method, string url)
    {
        Method = method;
        Url = url;
        StallTimeout = Runtime.HasCurrent ? Runtime.Current.Options.NetworkStallTimeout : TimeSpan.FromSeconds(30);
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>Download progress from 0 to 1 (0 until the length is known, 1 when done).</summary>
    public float Progress => _done ? 1f : _progress;

    public long ResponseCode { get; private set; }

    public bool IsNetworkError { get; private set; }

    public bool IsHttpError { get; private set; }

    public string? Error { get; private set; }

    public byte[]? Body { get; private set; }

    public string? Text => Body is null ? null : System.Text.Encoding.UTF8.GetString(Body);

    /// <summary>Bytes received so far.</summary>
    public long DownloadedBytes { get; private set; }

    public IReadOnlyDictionary<string, string> ResponseHeaders { get; private set; } = new Dictionary<string, string>();

    /// <summary>The largest body accepted (set before <see cref="Send"/>); a larger answer is a network error.</summary>
    public long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    /// <summary>How long the transfer may receive nothing (set before <see cref="Send"/>); the run's setting by default.</summary>
    public TimeSpan StallTimeout { get; set; }

    public static WebRequest Get(string url) => new(HttpMethod.Get, url);

    public static WebRequest Head(string url) => new(HttpMethod.Head, url);

    public void SetRequestHeader(string name, string value) => _headers[name] = value;

    public string? GetResponseHeader(string name) => ResponseHeaders.TryGetValue(name, out string? v) ? v : null;

    /// <summary>Starts the request (once) and returns this request to wait on.</summary>
    public WebRequest Send()
    {
        _task ??= Task.Run(RunAsync);
        return this;
    }

    /// <summary>A task that completes (never faults) when the request is done.</summary>
    public Task AsTask() => Send()._task!;

    public void Dispose()
    {
        _cancel.Cancel();
        _cancel.Dispose();
    }

    private async Task RunAsync()
    {
        StallGuard? stall = null;
        try
        {
            if (!IsHttp(Url, out Uri? uri))
            {
                Fail(network: true, $"not an http(s) URL: '{Url}'");
                return;
            }

            stall = new StallGuard(StallTimeout, _cancel.Token);
            using HttpResponseMessage? response = await SendFollowingRedirectsAsync(uri, stall).ConfigureAwait(false);
            if (response is null)
            {
                return;
            }

            ResponseCode = (long)response.StatusCode;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }

            foreach (var h in response.Content.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }

            ResponseHeaders = headers;
            byte[]? body = await ReadBodyAsync(response, stall).ConfigureAwait(false);
            if (body is null)
            {
                return;
            }

            if (!response.IsSuccessStatusCode)
            {
                Body = body;
                Fail(network: false, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
                return;
            }

            Body = body;
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way (connection, protocol, decompression, cancellation) is the transfer's failure.
            Fail(network: true, stall?.Stalled == true ? $"no data for {StallTimeout.TotalSeconds:0.###} s from '{Url}'" : e is OperationCanceledException ? "request aborted" : e.Message);
        }
        finally
        {
            stall?.Dispose();
            _done = true;
        }
    }

    /// <summary>The final answer, or null (the request failed) when a redirect leaves http(s) or they do not end.</summary>
    private async Task<HttpResponseMessage?> SendFollowingRedirectsAsync(Uri uri, StallGuard stall)
    {
        for (int redirects = 0; ; redirects++)
        {
            using var message = new HttpRequestMessage(Method, uri);
            foreach ((string name, string value) in _headers)
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }

            HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            stall.Progressed();
            if (!IsRedirect(response.StatusCode) || response.Headers.Location is not { } location)
            {
                return response;
            }

            response.Dispose();
            Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
            {
                Fail(network: true, $"'{uri}' redirects to '{next}', which is not an http(s) address");
                return null;
            }

            if (redirects == MaxRedirects)
            {
                Fail(network: true, $"more than {MaxRedirects} redirects from '{Url}'");
                return null;
            }

            uri = next;
        }
    }

    /// <summary>The body, or null (the request failed) when it grows past <see cref="MaxBodyBytes"/>.</summary>
    private async Task<byte[]?> ReadBodyAsync(HttpResponseMessage response, StallGuard stall)
    {
        if (Method == HttpMethod.Head)
        {
            return [];
        }

        long? length = response.Content.Headers.ContentLength;
        if (length > MaxBodyBytes)
        {
            Fail(network: true, $"'{Url}' answers {length} bytes, more than the {MaxBodyBytes} this request takes");
            return null;
        }

        await using Stream stream = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
        // Grown as bytes arrive: the announced length is only a claim.
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, stall.Token).ConfigureAwait(false)) > 0)
        {
            stall.Progressed();
            if (buffer.Length + read > MaxBodyBytes)
            {
                Fail(network: true, $"'{Url}' sends more than the {MaxBodyBytes} bytes this request takes");
                return null;
            }

            buffer.Write(chunk, 0, read);
            DownloadedBytes = buffer.Length;
            if (length is > 0)
            {
                _progress = Math.Min(1f, (float)buffer.Length / length.Value);
            }
        }

        return buffer.ToArray();
    }

    private static bool IsHttp(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.MovedPermanently or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private void Fail(bool network, string message)
    {
        IsNetworkError = network;
        IsHttpError = !network;
        Error = message;
    }
}
