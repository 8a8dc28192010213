using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Logging;

/// <summary>The app log: three levels, any number of sinks, and an in-memory ring that is always there.</summary>
public static class Log
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = [];

    /// <summary>The recent lines, for the in-app log viewer and for tests.</summary>
    public static LogRing Ring { get; } = new(2000);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Time.FrameCount, DateTime.Now);
        Ring.Write(entry);
        ILogSink[] sinks = Volatile.Read(ref s_sinks);
        foreach (ILogSink sink in sinks)
        {
            sink.Write(entry);
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks = [.. s_sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate)
        {
            s_sinks = Array.FindAll(s_sinks, s => !ReferenceEquals(s, sink));
        }

        (sink as IDisposable)?.Dispose();
    }
}
