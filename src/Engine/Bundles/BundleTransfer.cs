using System.Net;
using System.Net.Http.Headers;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// One HTTP GET of a bundle streamed into a file, never held whole in memory, its entries checked as they arrive
/// (see <see cref="StreamedBundleCheck"/>); damage ends the transfer where it is seen. A transfer that receives no
/// byte for the stall time ends as a network error. With a partial file from an earlier attempt whose strong ETag
/// is known, it asks for the rest (Range with If-Range) and appends only when the server answers 206 for exactly
/// that range; when the whole then does not check, it starts again from the first byte. The file is not flushed
/// to disk here: the cache does that for the files it keeps.
/// </summary>
internal static class BundleTransfer
{
    private const int ChunkSize = 1024 * 1024;

    /// <summary>How much arrives between two starts of writing to disk.</summary>
    private const long WritebackStep = 8 * 1024 * 1024;

    public static async Task<TransferResult> RunAsync(
        HttpClient client,
        string url,
        string file,
        bool keepPartial,
        TimeSpan stallTimeout,
        Action<long, long?> progress,
        Func<string, bool, string?> verify,
        CancellationToken cancel)
    {
        TransferResult result = await RunOnceAsync(client, url, file, keepPartial, stallTimeout, progress, verify, cancel).ConfigureAwait(false);
        if (result.KeptPartUnusable)
        {
            // The kept part no longer fits what the server has, or the whole did not check: start again.
            Logging.Log.Info($"bundle download: the part of '{url}' kept from an earlier attempt cannot be continued ({result.Error}); starting again from the first byte");
            PartialDownload.Delete(file);
            result = await RunOnceAsync(client, url, file, keepPartial, stallTimeout, progress, verify, cancel).ConfigureAwait(false);
        }

        return result;
    }

    private static async Task<TransferResult> RunOnceAsync(
        HttpClient client,
        string url,
        string file,
        bool keepPartial,
        TimeSpan stallTimeout,
        Action<long, long?> progress,
        Func<string, bool, string?> verify,
        CancellationToken cancel)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            return new TransferResult(0, headers, true, false, $"not an http(s) URL: '{url}'");
        }

        PartialDownload? resume = keepPartial ? PartialDownload.Read(file, url) : null;
        long existing = resume is null ? 0 : new FileInfo(file).Length;
        if (existing == 0)
        {
            resume = null;
        }

        using var stall = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        stall.CancelAfter(stallTimeout);
        long code = 0;
        long written = 0;
        long? expected = null;
        bool partialUsable = false;
        bool append = false;
        StreamedBundleCheck? check = null;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            if (resume is not null)
            {
                request.Headers.Range = new RangeHeaderValue(existing, null);
                request.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue(resume.ETag));
            }

            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            code = (long)response.StatusCode;
            foreach (var h in response.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }

            foreach (var h in response.Content.Headers)
            {
                headers[h.Key] = string.Join(", ", h.Value);
            }

            if (!response.IsSuccessStatusCode)
            {
                return new TransferResult(code, headers, false, true, $"HTTP/1.1 {code} {response.ReasonPhrase}")
                {
                    KeptPartUnusable = resume is not null && response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable,
                };
            }

            long? length = response.Content.Headers.ContentLength;
            if (response.StatusCode == HttpStatusCode.PartialContent)
            {
                ContentRangeHeaderValue? range = response.Content.Headers.ContentRange;
                if (resume is null || range?.From != existing)
                {
                    return new TransferResult(code, headers, true, false, "the server sent part of the file that was not asked for")
                    {
                        KeptPartUnusable = resume is not null,
                    };
                }

                append = true;
                expected = range.Length ?? (length is { } l ? existing + l : null);
            }
            else
            {
                existing = 0;
                expected = length;
            }

            string? etag = response.Headers.ETag is { IsWeak: false } tag ? tag.Tag : null;
            if (keepPartial && PartialDownload.IsStrong(etag) && expected is { } total)
            {
                new PartialDownload(url, etag!, total).Write(file);
                partialUsable = true;
            }
            else
            {
                TryDelete(PartialDownload.SidecarOf(file));
            }

            written = existing;
            progress(written, expected);
            await using (Stream body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false))
            await using (var output = new FileStream(file, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 0))
            {
                check = new StreamedBundleCheck(file, written, stall.Cancel);
                byte[] buffer = new byte[ChunkSize];
                long writtenBack = written;
                int read;
                while ((read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
                {
                    stall.CancelAfter(stallTimeout);
                    // A write only copies into the system's file cache; doing it here saves a hop to another thread.
                    output.Write(buffer, 0, read);
                    written += read;
                    check.Grow(written);
                    progress(written, expected);
                    if (written - writtenBack >= WritebackStep)
                    {
                        DiskWriteback.Start(output.SafeFileHandle, writtenBack, written - writtenBack);
                        writtenBack = written;
                    }
                }

                if (expected is { } want && written != want)
                {
                    return Abort(file, partialUsable, new TransferResult(code, headers, true, false, $"the transfer ended after {written} of {want} bytes"));
                }

                // The entries were checked as they arrived; what is left is the directory's end and the index.
                StreamedBundleCheck.Verdict verdict = await check.FinishAsync().ConfigureAwait(false);
                if ((verdict.Problem ?? verify(file, verdict.EntriesChecked)) is { } problem)
                {
                    return Abort(file, partialUsable: false, new TransferResult(code, headers, true, false, $"'{url}' {problem}")
                    {
                        KeptPartUnusable = append,
                    });
                }
            }

            return new TransferResult(code, headers, false, false, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return Abort(file, partialUsable, new TransferResult(code, headers, true, false, "request aborted"));
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException && check?.Problem is { } problem)
        {
            // The check saw damage and stopped the transfer there.
            return Abort(file, partialUsable: false, new TransferResult(code, headers, true, false, $"'{url}' {problem}")
            {
                KeptPartUnusable = append,
            });
        }
        catch (OperationCanceledException)
        {
            return Abort(file, partialUsable, new TransferResult(code, headers, true, false, $"no data for {stallTimeout.TotalSeconds:0.#} s: the transfer stalled"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            string message = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
            return Abort(file, partialUsable, new TransferResult(code, headers, true, false, message));
        }
        finally
        {
            if (check is not null)
            {
                await check.DisposeAsync().ConfigureAwait(false);
            }
        }
    }

    /// <summary>Keeps what arrived for a resumable file; anything else is deleted.</summary>
    private static TransferResult Abort(string file, bool partialUsable, TransferResult result)
    {
        if (!partialUsable)
        {
            PartialDownload.Delete(file);
        }

        return result;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"bundle download: cannot delete '{file}': {e.Message}");
        }
    }
}
