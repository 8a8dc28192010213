using System.Collections.Concurrent;
using System.Text;

namespace QuokkaHops.Engine.Logging;

/// <summary>
/// Appends log lines to a file from a background thread, so writing a line never waits for the disk.
/// Disposing drains the queue and closes the file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly BlockingCollection<string> _lines = new(new ConcurrentQueue<string>());
    private readonly Thread _writer;
    private readonly StreamWriter _file;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "log file" };
        _writer.Start();
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        try
        {
            _lines.TryAdd($"{entry.Time:HH:mm:ss.fff} {LogFormat.Line(entry)}");
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            // Closed while the app shuts down; the line still reached the other sinks.
        }
    }

    public void Dispose()
    {
        _lines.CompleteAdding();
        _writer.Join();
        _file.Dispose();
        _lines.Dispose();
    }

    private void WriteLoop()
    {
        foreach (string line in _lines.GetConsumingEnumerable())
        {
            _file.WriteLine(line);
            if (_lines.Count == 0)
            {
                _file.Flush();
            }
        }

        _file.Flush();
    }
}
