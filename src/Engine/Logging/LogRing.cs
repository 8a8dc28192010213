namespace QuokkaHops.Engine.Logging;

/// <summary>A fixed-size ring of the most recent log lines; thread-safe.</summary>
public sealed class LogRing : ILogSink
{
    private readonly LogEntry[] _entries;
    private readonly object _gate = new();
    private long _written;

    public LogRing(int capacity) => _entries = new LogEntry[capacity];

    /// <summary>How many lines were ever written; lets a viewer notice new lines without copying.</summary>
    public long TotalWritten
    {
        get
        {
            lock (_gate)
            {
                return _written;
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            _entries[_written % _entries.Length] = entry;
            _written++;
        }
    }

    /// <summary>Copies the kept lines, oldest first, into <paramref name="into"/>.</summary>
    public void CopyTo(List<LogEntry> into)
    {
        lock (_gate)
        {
            long count = Math.Min(_written, _entries.Length);
            for (long i = _written - count; i < _written; i++)
            {
                into.Add(_entries[i % _entries.Length]);
            }
        }
    }

    public List<LogEntry> Snapshot()
    {
        var list = new List<LogEntry>();
        CopyTo(list);
        return list;
    }

    public List<string> Messages()
    {
        var list = new List<string>();
        foreach (LogEntry e in Snapshot())
        {
            list.Add(e.Message);
        }

        return list;
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_entries);
            _written = 0;
        }
    }
}
