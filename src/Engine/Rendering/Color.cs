/*
 * Holds an immutable colour whose operations return new values: blending, channel-wise tinting and
 * replacing alpha. Hex text of each accepted length is brought to one packed RRGGBBAA integer
 * before being split into channels.
 */
using System.Globalization;

namespace QuokkaHops.Engine.Rendering;

/// <summary>A colour with straight (not premultiplied) alpha, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1f, 1f, 1f);

    public static Color Black => new(0f, 0f, 0f);

    public static Color Clear => new(0f, 0f, 0f, 0f);

    public static Color Red => new(1f, 0f, 0f);

    public static Color Green => new(0f, 1f, 0f);

    public static Color Blue => new(0f, 0f, 1f);

    public static Color Yellow => new(1f, 0.92f, 0.016f);

    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>
    /// Clamping t keeps the result between a and b, so t = 1.5 gives b; alpha is blended like the
    /// colour channels.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            a.R + ((b.R - a.R) * t),
            a.G + ((b.G - a.G) * t),
            a.B + ((b.B - a.B) * t),
            a.A + ((b.A - a.A) * t));
    }

    /// <summary>
    /// Tints per channel, alpha included: two half-opaque colours give alpha 0.25, and white leaves
    /// the other operand unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Reads "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // On failure the caller gets all zeros, alpha too, because default bypasses the A = 1
        // parameter default.
        color = default;
        if (text.StartsWith("#"))
        {
            text = text[1..];
        }

        if (text.Length == 3)
        {
            // Doubles each digit, "F80" to "FF8800"; the six-character result cannot re-enter this
            // branch, so the recursion ends there.
            Span<char> wide = [text[0], text[0], text[1], text[1], text[2], text[2]];
            return TryParseHex(wide, out color);
        }

        // The length check comes first because the parser alone would accept other digit counts;
        // eight digits just fill a uint.
        if ((text.Length != 6 && text.Length != 8) ||
            !uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value))
        {
            return false;
        }

        if (text.Length == 6)
        {
            // Appends opaque alpha: FF8800 becomes FF8800FF.
            value = (value << 8) | 0xFF;
        }

        color = new Color(
            ((value >> 24) & 0xFF) / 255f,
            ((value >> 16) & 0xFF) / 255f,
            ((value >> 8) & 0xFF) / 255f,
            (value & 0xFF) / 255f);
        return true;
    }
}
