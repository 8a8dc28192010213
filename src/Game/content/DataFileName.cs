namespace mfw;

/// <summary>
/// Decides whether a data-file name that came from the content server may become a file in the local data folder:
/// a plain file name without extension (<see cref="ServerFileName"/>) that is not the local version list's own name,
/// so no name can reach outside the folder or replace the version list.
/// </summary>
internal static class DataFileName
{
    public const string VersionListName = "version";

    /// <summary>Null when <paramref name="name"/> is acceptable, otherwise why it is refused.</summary>
    public static string? Problem(string name) =>
        ServerFileName.Problem(name)
        ?? (string.Equals(name, VersionListName, StringComparison.OrdinalIgnoreCase) ? "the name is that of the local version list" : null);
}
