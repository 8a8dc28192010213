using QuokkaHops.Engine.Logging;

namespace mfw.Extension;

public static class StringExtensions
{
    /// <summary>Parses an enum member name ignoring case; on failure logs and returns the enum's default (0).</summary>
    public static T ToEnum<T>(this string value)
        where T : struct, System.Enum
    {
        try
        {
            return System.Enum.Parse<T>(value, ignoreCase: true);
        }
        catch (ArgumentException e)
        {
            Console.WriteLine(e.Message);
            Log.Error("ToEnum error" + e.Message);
            return default;
        }
    }
}
