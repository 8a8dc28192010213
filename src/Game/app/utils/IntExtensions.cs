namespace mfw.Extension;

public static class IntExtensions
{
    /// <summary>Upper-case hexadecimal without prefix; negative values as their 32-bit two's complement.</summary>
    public static string toHexString(this int value) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:X}", value);
}
