namespace QuokkaHops.Engine.Logging;

/// <summary>One log line: level, text (rich-text colour tags kept), and the frame it was written in.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, DateTime Time);
