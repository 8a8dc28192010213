using System.Globalization;
using System.Text;

namespace QuokkaHops.Engine.Logging;

/// <summary>
/// Appends log lines to a file from a background thread, so writing a line never waits for the disk. Each line is
/// "HH:mm:ss.fff #frame [I|W|E] message": without the time (cut -d' ' -f2-) two runs' logs compare line by line.
/// Handing a line over copies the entry into a reused queue and formats nothing, so logging allocates nothing on
/// the caller's thread; the writer formats into a reused buffer. Disposing drains the queue and closes the file.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly Queue<LogEntry> _pending = new(256);
    private readonly Thread _writer;
    private readonly StreamWriter _file;
    private readonly char[] _stamp = new char[32];
    private bool _closed;

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        KeepPrevious(path);
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "log file" };
        _writer.Start();
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        lock (_pending)
        {
            // Closed while the app shuts down: the line still reached the other sinks.
            if (_closed)
            {
                return;
            }

            _pending.Enqueue(entry);
            if (_pending.Count == 1)
            {
                Monitor.Pulse(_pending);
            }
        }
    }

    /// <summary>The previous run's log, kept beside the new one: "log.txt" becomes "log.1.txt".</summary>
    public static string PreviousRunPath(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    public void Dispose()
    {
        lock (_pending)
        {
            if (_closed)
            {
                return;
            }

            _closed = true;
            Monitor.Pulse(_pending);
        }

        _writer.Join();
        _file.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            LogEntry entry;
            bool more;
            lock (_pending)
            {
                while (_pending.Count == 0 && !_closed)
                {
                    Monitor.Wait(_pending);
                }

                if (!_pending.TryDequeue(out entry))
                {
                    break;
                }

                more = _pending.Count > 0;
            }

            WriteLine(entry);
            if (!more)
            {
                _file.Flush();
            }
        }

        _file.Flush();
    }

    private void WriteLine(in LogEntry entry)
    {
        Span<char> stamp = _stamp;
        entry.Time.TryFormat(stamp, out int written, "HH:mm:ss.fff", CultureInfo.InvariantCulture);
        stamp[written++] = ' ';
        stamp[written++] = '#';
        entry.Frame.TryFormat(stamp[written..], out int digits, provider: CultureInfo.InvariantCulture);
        written += digits;
        stamp[written++] = ' ';
        _file.Write(stamp[..written]);
        _file.Write(LogFormat.Prefix(entry.Level));
        _file.WriteLine(entry.Message);
    }

    private static void KeepPrevious(string path)
    {
        if (File.Exists(path))
        {
            // Opening the new log reports whatever stands in the way; losing the old one is not worth failing for.
            try
            {
                File.Move(path, PreviousRunPath(path), overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
