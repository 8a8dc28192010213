namespace QuokkaHops.Engine.Logging;

internal static class LogFormat
{
    public static string Line(in LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "[W] " + entry.Message,
        LogLevel.Error => "[E] " + entry.Message,
        _ => "[I] " + entry.Message,
    };
}
