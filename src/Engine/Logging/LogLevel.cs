/*
 * Severity of a log line, which LogFormat turns into its prefix.
 */
namespace QuokkaHops.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
