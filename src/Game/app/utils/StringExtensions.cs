using QuokkaHops.Engine.Logging;

namespace mfw.Extension;

public static class StringExtensions
{
    /// <summary>
    /// Parses an enum member name ignoring case (or a number, as enum parsing does); on failure, a number too large
    /// for the enum included, logs and returns the enum's default (0).
    /// </summary>
    public static T ToEnum<T>(this string value)
        where T : struct, System.Enum
    {
        try
        {
            return System.Enum.Parse<T>(value, ignoreCase: true);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException)
        {
            Console.WriteLine(e.Message);
            Log.Error("ToEnum error" + e.Message);
            return default;
        }
    }
}
