using System.Globalization;
using System.Numerics;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Stage;

/// <summary>The stage records' number and colour conversions. It holds no state; <see cref="Inst"/> is the one instance.</summary>
public sealed class UtilClass
{
    private UtilClass()
    {
    }

    public static UtilClass Inst { get; } = new();

    /// <summary>
    /// <paramref name="input"/> truncated toward −∞ to <paramref name="digits"/> decimals: 1.239 gives 1.23 and −0.001
    /// gives −0.01. A value that already has that many decimals stays as it is, although a float holds it a little
    /// below (0.29 is stored as 0.2899999...): a product within a few float steps of a whole number counts as that
    /// number, so a stored value read back and captured again does not lose a hundredth each time.
    /// </summary>
    public float FloorFloat(float input, int digits)
    {
        double scale = Math.Pow(10, digits);
        double scaled = input * scale;
        double nearest = Math.Round(scaled);
        double floatStep = (MathF.BitIncrement(MathF.Abs(input)) - MathF.Abs(input)) * scale;
        double whole = Math.Abs(scaled - nearest) <= 4 * floatStep ? nearest : Math.Floor(scaled);
        return (float)(whole / scale);
    }

    public Vector3 FloorVector3(Vector3 input, int digits) =>
        new(FloorFloat(input.X, digits), FloorFloat(input.Y, digits), FloorFloat(input.Z, digits));

    /// <summary>
    /// The colour of a hexadecimal text "RRGGBB" or "RRGGBBAA", with any "#" and "0x" removed. The alpha byte of an
    /// eight-digit text must be hexadecimal but is not used: the alpha is always 10/255, as the stage data has
    /// always been read. Text that is not six or eight hexadecimal digits fails with a <see cref="FormatException"/>
    /// naming it, rather than giving a wrong colour.
    /// </summary>
    public Color hexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string digits = hex.Replace("0x", string.Empty, StringComparison.Ordinal).Replace("#", string.Empty, StringComparison.Ordinal);
        if ((digits.Length != 6 && digits.Length != 8) || !digits.All(Uri.IsHexDigit))
        {
            throw new FormatException($"'{hex}' is not a colour: expected six or eight hexadecimal digits (RRGGBB or RRGGBBAA)");
        }

        return new Color(Byte(digits, 0) / 255f, Byte(digits, 2) / 255f, Byte(digits, 4) / 255f, 10f / 255f);
    }

    private static int Byte(string digits, int at) => int.Parse(digits.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
