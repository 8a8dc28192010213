using System.Net;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Web;

/// <summary>
/// One HTTP GET or HEAD. <see cref="Send"/> starts it on the thread pool and returns at once; the request is an
/// <see cref="IProgressOperation"/> a routine can wait for, and its results are read once <see cref="IsDone"/>.
/// Failures never throw: they set <see cref="IsNetworkError"/> or <see cref="IsHttpError"/> and <see cref="Error"/>.
/// </summary>
public sealed class WebRequest : IProgressOperation, IDisposable
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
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
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            {
                Fail(network: true, $"not an http(s) URL: '{Url}'");
                return;
            }

            using var message = new HttpRequestMessage(Method, uri);
            foreach ((string name, string value) in _headers)
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }

            using HttpResponseMessage response = await s_client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, _cancel.Token).ConfigureAwait(false);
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
            Body = await ReadBodyAsync(response).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Fail(network: false, $"HTTP/1.1 {ResponseCode} {response.ReasonPhrase}");
            }
        }
        catch (OperationCanceledException)
        {
            Fail(network: true, "request aborted");
        }
        catch (HttpRequestException e)
        {
            Fail(network: true, e.Message);
        }
        catch (IOException e)
        {
            Fail(network: true, e.Message);
        }
        finally
        {
            _done = true;
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpResponseMessage response)
    {
        if (Method == HttpMethod.Head)
        {
            return [];
        }

        long? length = response.Content.Headers.ContentLength;
        await using Stream stream = await response.Content.ReadAsStreamAsync(_cancel.Token).ConfigureAwait(false);
        using var buffer = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length.Value : 16 * 1024);
        byte[] chunk = new byte[64 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, _cancel.Token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            DownloadedBytes = buffer.Length;
            if (length is > 0)
            {
                _progress = Math.Min(1f, (float)buffer.Length / length.Value);
            }
        }

        return buffer.ToArray();
    }

    private void Fail(bool network, string message)
    {
        IsNetworkError = network;
        IsHttpError = !network;
        Error = message;
    }
}
