/*
 * Checks the two places log lines go: the LogRing in memory, which keeps a fixed number of recent
 * lines, and the FileLogSink, which writes a text file and sets the previous run's file aside. The
 * first three tests build a ring or sink directly; the last goes through the static Log while a
 * runtime is started with file logging.
 */
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.LoggingTests;

public sealed class LogTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheRingKeepsTheLastLinesOldestFirst()
    {
        var ring = new LogRing(3);
        foreach (string line in new[] { "one", "two", "three", "four", "five" })
        {
            ring.Write(new LogEntry(LogLevel.Info, line, 0, DateTime.Now));
        }

        // With room for three, the fourth and fifth lines push out "one" and "two", while
        // TotalWritten still counts all five.
        Assert.Equal(["three", "four", "five"], ring.Messages());
        Assert.Equal(5, ring.TotalWritten);

        ring.Clear();
        Assert.Empty(ring.Messages());
        ring.Write(new LogEntry(LogLevel.Info, "six", 0, DateTime.Now));
        Assert.Equal(["six"], ring.Messages());
    }

    [Fact]
    public void TheFileSinkWritesEveryLineWithItsFrameAndLevel()
    {
        string path = Path.Combine(_world.Root, "logs", "log.txt");
        var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Info, "started", 1, DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Warning, "slow", 2, DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Error, "broken ü 씬", 3, DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Info, "much later", 123456, new DateTime(2026, 1, 2, 3, 4, 5, 67)));

        sink.Dispose();
        // A write after Dispose must neither throw nor add a line, hence four lines below and not
        // five.
        sink.Write(new LogEntry(LogLevel.Info, "after closing", 5, DateTime.Now));

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith(" #1 [I] started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" #2 [W] slow", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" #3 [E] broken ü 씬", lines[2], StringComparison.Ordinal);
        // The fixed time lets the whole line be compared: 67 milliseconds are padded to 067, and
        // the frame number is written in full.
        Assert.Equal("03:04:05.067 #123456 [I] much later", lines[3]);
    }

    [Fact]
    public void EachNewLogKeepsThePreviousRunsAsLog1()
    {
        string path = Path.Combine(_world.Root, "logs", "log.txt");
        foreach (string run in new[] { "first run", "second run", "third run" })
        {
            // The sink is disposed at the end of each pass, so the next one can move the file
            // aside. After three passes "third run" is current, "second run" is in log.1.txt, and
            // "first run" is in neither.
            using var sink = new FileLogSink(path);
            sink.Write(new LogEntry(LogLevel.Info, run, 1, DateTime.Now));
        }

        Assert.EndsWith("third run", Assert.Single(File.ReadAllLines(path)), StringComparison.Ordinal);
        Assert.Equal(Path.Combine(_world.Root, "logs", "log.1.txt"), FileLogSink.PreviousRunPath(path));
        Assert.EndsWith("second run", Assert.Single(File.ReadAllLines(FileLogSink.PreviousRunPath(path))), StringComparison.Ordinal);
    }

    [Fact]
    public void TheRuntimeLogsToAFileInTheDataFolderAndToTheRing()
    {
        _world.Start(logToFile: true);

        Log.Info("hello from a frame");
        Log.Warning("careful");
        // Stopping ends the file log but not the ring, so the later line is found in the ring
        // alone. The exact ring comparison works because TestWorld clears the ring when it is
        // built.
        _world.Stop();
        Log.Info("after the runtime");

        string[] lines = File.ReadAllLines(Path.Combine(_world.DataFolder, "log.txt"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [I] hello from a frame", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [W] careful", lines[1], StringComparison.Ordinal);
        Assert.Equal(["hello from a frame", "careful", "after the runtime"], Log.Ring.Messages());
    }
}
