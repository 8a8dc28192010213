namespace mfw.Extension;

public static class UlongExtensions
{
    public enum SizeUnits
    {
        Byte = 0,
        KB = 1,
        MB = 2,
        GB = 3,
        TB = 4,
        PB = 5,
        EB = 6,
        ZB = 7,
        YB = 8,
    }

    /// <summary>Bytes in the given unit (powers of 1024), rounded to <paramref name="digits"/> decimals, half to even.</summary>
    public static double ByteToSizeUnits(this ulong bytes, SizeUnits unit, int digits) =>
        Math.Round(bytes / Math.Pow(1024, (int)unit), digits, MidpointRounding.ToEven);
}
