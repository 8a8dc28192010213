namespace QuokkaHops.Engine.Bundles;

/// <summary>How one HTTP transfer ended: the answer's status and headers, and the error when it failed.</summary>
internal sealed record TransferResult(
    long ResponseCode,
    IReadOnlyDictionary<string, string> Headers,
    bool IsNetworkError,
    bool IsHttpError,
    string? Error)
{
    public bool Failed => IsNetworkError || IsHttpError;

    /// <summary>The server would not continue a kept partial file; the transfer should start again.</summary>
    public bool ResumeRefused { get; init; }
}
