/*
 * Formats with the invariant culture, so 1.5 prints as "1.5" everywhere; a placeholder without an
 * argument throws FormatException.
 */
using System.Text;

namespace mfw.Extension;

public static class StringBuilderEx
{
    /// <summary>The composite format of the arguments.</summary>
    public static string toStringAppendFormat(string format, params object?[] args) =>
        new StringBuilder().AppendFormat(System.Globalization.CultureInfo.InvariantCulture, format, args).ToString();
}
