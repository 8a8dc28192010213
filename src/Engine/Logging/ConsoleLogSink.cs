namespace QuokkaHops.Engine.Logging;

/// <summary>Writes log lines to standard output; warnings and errors carry a level mark.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Out.WriteLine(LogFormat.Line(entry));
}
