using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// What is known about a partial download kept for a later attempt: the URL, the server's strong ETag and the full
/// length. Stored beside the partial file as "&lt;file&gt;.json"; the partial bytes are only ever appended to when
/// the server confirms (206 with If-Range) that they belong to the same file.
/// </summary>
internal sealed record PartialDownload(string Url, string ETag, long TotalLength)
{
    public static string SidecarOf(string partialFile) => partialFile + ".json";

    /// <summary>The sidecar of a partial file when it fits <paramref name="url"/>; null (and no resume) otherwise.</summary>
    public static PartialDownload? Read(string partialFile, string url)
    {
        try
        {
            if (!File.Exists(partialFile) || JsonText.Parse(File.ReadAllBytes(SidecarOf(partialFile))) is not JsonObject o)
            {
                return null;
            }

            var p = new PartialDownload(o["url"]!.GetValue<string>(), o["etag"]!.GetValue<string>(), o["length"]!.GetValue<long>());
            return p.Url == url && IsStrong(p.ETag) ? p : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            return null;
        }
    }

    /// <summary>A strong validator: present, quoted, and not weak ("W/").</summary>
    public static bool IsStrong(string? etag) => etag is { Length: >= 2 } && etag[0] == '"' && etag[^1] == '"';

    public void Write(string partialFile)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["url"] = Url, ["etag"] = ETag, ["length"] = TotalLength });
        File.WriteAllBytes(SidecarOf(partialFile), bytes);
    }

    public static void Delete(string partialFile)
    {
        try
        {
            File.Delete(partialFile);
            File.Delete(SidecarOf(partialFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logging.Log.Warning($"bundle download: cannot delete '{partialFile}': {e.Message}");
        }
    }
}
