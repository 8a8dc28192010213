namespace QuokkaHops.Engine.Logging;

/// <summary>
/// Writes log lines to standard output; warnings and errors carry a level mark. A line goes out in one write from a
/// reused buffer, so lines from several threads never mix and writing one allocates nothing.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _gate = new();
    private char[] _line = new char[256];

    public void Write(in LogEntry entry)
    {
        string prefix = LogFormat.Prefix(entry.Level);
        string message = entry.Message;
        lock (_gate)
        {
            int length = prefix.Length + message.Length + Environment.NewLine.Length;
            if (length > _line.Length)
            {
                _line = new char[Math.Max(length, _line.Length * 2)];
            }

            prefix.CopyTo(_line);
            message.CopyTo(_line.AsSpan(prefix.Length));
            Environment.NewLine.CopyTo(_line.AsSpan(prefix.Length + message.Length));
            Console.Out.Write(_line.AsSpan(0, length));
        }
    }
}
