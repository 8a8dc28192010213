namespace mfw;

/// <summary>
/// Decides whether a name that came from the content server (a data file, a bundle) may become a file name in a
/// local folder: letters, digits, '_', '-' and '.', not starting with '.', no separators, no "..", not rooted, so no
/// such name can reach outside its folder.
/// </summary>
internal static class ServerFileName
{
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

        return null;
    }
}
