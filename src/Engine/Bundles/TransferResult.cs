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

    /// <summary>
    /// A partial file kept from an earlier attempt cannot be continued (the server would not, or the whole file
    /// did not check): the transfer should start again from the first byte.
    /// </summary>
    public bool KeptPartUnusable { get; init; }
}
