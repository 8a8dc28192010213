namespace QuokkaHops.Engine.Logging;

/// <summary>A destination for log lines. Sinks are called from any thread and must not block for long.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
