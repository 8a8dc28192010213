namespace QuokkaHops.ContentServer;

/// <summary>One answered request: what was asked (the path with its query, as sent) and what went back.</summary>
/// <param name="Bytes">Body bytes actually sent (0 for HEAD; less than the length when the client went away).</param>
public sealed record RequestLogEntry(string Method, string Path, int Status, long Bytes)
{
    /// <summary>The console line, such as "GET /datas/stage_meta.json?v=3 200 512 bytes".</summary>
    public override string ToString() => $"{Method} {Path} {Status} {Bytes} bytes";
}
