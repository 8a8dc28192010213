namespace mfw.Extension;

/// <summary>Joining path segments onto a URI.</summary>
public static class UriExtensions
{
    /// <summary>Each path joins with exactly one "/": trailing slashes of the URI and leading ones of the path go.</summary>
    public static Uri Append(this Uri uri, params string[] paths)
    {
        string text = uri.AbsoluteUri;
        foreach (string path in paths)
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", text.TrimEnd('/'), path.TrimStart('/'));
        }

        return new Uri(text);
    }
}
