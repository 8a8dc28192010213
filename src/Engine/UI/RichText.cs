/*
 * Turns label text with inline colour tags into runs that point into the source string by start
 * and length, so tags are stepped over and the text is never copied. Parse scans left to right
 * with a stack of open colours: IsTag decides whether a bracketed stretch is markup, AddRun closes
 * the run before it, and ParseColor reads a colour tag's value.
 */
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// Splits text with colour tags (<c>&lt;color=red&gt;...&lt;/color&gt;</c>, <c>&lt;color=#FF8800&gt;</c>, nested)
/// into coloured runs. Other tags of the same form (<c>&lt;b&gt;</c>, <c>&lt;size=20&gt;</c> ...) are dropped and
/// their text kept; a '&lt;' that starts no well-formed tag is plain text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// ParseColor looks names up by span, which works only with a comparer that supports it, as
    /// this one does.
    /// </summary>
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1f, 0.25f, 0.25f),
        ["green"] = new(0.3f, 0.85f, 0.3f),
        ["blue"] = new(0.35f, 0.55f, 1f),
        ["yellow"] = new(1f, 0.92f, 0.2f),
        ["orange"] = new(1f, 0.6f, 0.1f),
        ["cyan"] = new(0.2f, 0.9f, 0.95f),
        ["aqua"] = new(0.2f, 0.9f, 0.95f),
        ["magenta"] = new(1f, 0.3f, 1f),
        ["purple"] = new(0.7f, 0.4f, 1f),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["lime"] = new(0.6f, 1f, 0.2f),
        ["brown"] = new(0.65f, 0.4f, 0.2f),
    };

    /// <summary>Fills <paramref name="runs"/> with the visible runs of <paramref name="text"/> in order.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        var colours = new Stack<Color?>();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            // On failure only the '<' is passed, so a later tag is still found: in "1 < 2 <b>x"
            // the body " 2 <b" is refused, then "b" is accepted.
            if (close < 0 || !IsTag(text.AsSpan(i + 1, close - i - 1)))
            {
                i++;
                continue;
            }

            // Must come before the stack changes, as the text ahead of the tag keeps the colour in
            // force until here.
            AddRun(runs, runStart, i - runStart, colours);
            ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1);
            if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
            {
                // An unreadable colour repeats the enclosing one, so its closing tag pops this
                // entry and not the outer colour.
                colours.Push(ParseColor(tag[6..]) ?? (colours.Count > 0 ? colours.Peek() : null));
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colours.Count > 0)
            {
                colours.Pop();
            }

            i = close + 1;
            runStart = i;
        }

        // An unclosed colour tag lasts to the end of the text.
        AddRun(runs, runStart, text.Length - runStart, colours);
    }

    private static void AddRun(List<TextRun> runs, int start, int length, Stack<Color?> colours)
    {
        if (length > 0)
        {
            runs.Add(new TextRun(start, length, colours.Count > 0 ? colours.Peek() : null));
        }
    }

    /// <summary>A tag is a name of letters, optionally '/' before it and '=value' after it.</summary>
    private static bool IsTag(ReadOnlySpan<char> body)
    {
        if (body.StartsWith("/"))
        {
            body = body[1..];
        }

        int nameEnd = body.IndexOf('=');
        ReadOnlySpan<char> name = nameEnd < 0 ? body : body[..nameEnd];
        if (name.IsEmpty)
        {
            return false;
        }

        foreach (char c in name)
        {
            if (!char.IsAsciiLetter(c))
            {
                return false;
            }
        }

        // Refuses an empty value: "color=" has '=' at 5 and length 6, and 5 < 5 fails.
        return nameEnd < 0 || nameEnd < body.Length - 1;
    }

    private static Color? ParseColor(ReadOnlySpan<char> value)
    {
        value = value.Trim('"');
        if (value.StartsWith("#"))
        {
            return Color.TryParseHex(value, out Color hex) ? hex : null;
        }

        Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> named = s_named.GetAlternateLookup<ReadOnlySpan<char>>();
        return named.TryGetValue(value, out Color color) ? color : null;
    }
}
