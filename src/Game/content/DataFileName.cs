namespace mfw;

/// <summary>
/// Decides whether a data-file name that came from the content server may become a file in the local data folder.
/// A name is a plain file name without extension: letters, digits, '_', '-' and '.', not starting with '.', and not
/// the local version list's own name, so no name can reach outside the folder or replace the version list.
/// </summary>
internal static class DataFileName
{
    public const string VersionListName = "version";

    private const int MaxLength = 100;

    /// <summary>Null when <paramref name="name"/> is acceptable, otherwise why it is refused.</summary>
    public static string? Problem(string name)
    {
        if (name.Length == 0)
        {
            return "the name is empty";
        }

        if (name.Length > MaxLength)
        {
            return $"the name is longer than {MaxLength} characters";
        }

        if (name.Contains('/') || name.Contains('\\'))
        {
            return "the name contains a path separator";
        }

        if (System.IO.Path.IsPathRooted(name) || name.Contains(':'))
        {
            return "the name is a rooted path";
        }

        if (name.Contains("..", StringComparison.Ordinal))
        {
            return "the name contains \"..\"";
        }

        if (name[0] == '.')
        {
            return "the name starts with '.'";
        }

        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c is not ('_' or '-' or '.'))
            {
                return $"the name contains the character U+{(int)c:X4}";
            }
        }

        if (string.Equals(name, VersionListName, StringComparison.OrdinalIgnoreCase))
        {
            return "the name is that of the local version list";
        }

        return null;
    }
}
