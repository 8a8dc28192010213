namespace QuokkaHops.Engine.Logging;

internal static class LogFormat
{
    /// <summary>The level mark that starts a line: "[I] ", "[W] " or "[E] ".</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[W] ",
        LogLevel.Error => "[E] ",
        _ => "[I] ",
    };
}
