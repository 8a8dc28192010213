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

        Assert.Equal(["three", "four", "five"], ring.Messages());
        Assert.Equal(5, ring.TotalWritten);

        ring.Clear();
        Assert.Empty(ring.Messages());
        ring.Write(new LogEntry(LogLevel.Info, "six", 0, DateTime.Now));
        Assert.Equal(["six"], ring.Messages());
    }

    [Fact]
    public void TheFileSinkWritesEveryLineWithItsLevel()
    {
        string path = Path.Combine(_world.Root, "logs", "log.txt");
        var sink = new FileLogSink(path);
        sink.Write(new LogEntry(LogLevel.Info, "started", 1, DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Warning, "slow", 2, DateTime.Now));
        sink.Write(new LogEntry(LogLevel.Error, "broken ü 씬", 3, DateTime.Now));

        sink.Dispose();

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" [I] started", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [W] slow", lines[1], StringComparison.Ordinal);
        Assert.EndsWith(" [E] broken ü 씬", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void TheRuntimeLogsToAFileInTheDataFolderAndToTheRing()
    {
        _world.Start(logToFile: true);

        Log.Info("hello from a frame");
        Log.Warning("careful");
        _world.Stop();
        Log.Info("after the runtime");

        string[] lines = File.ReadAllLines(Path.Combine(_world.DataFolder, "log.txt"));
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [I] hello from a frame", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" [W] careful", lines[1], StringComparison.Ordinal);
        Assert.Equal(["hello from a frame", "careful", "after the runtime"], Log.Ring.Messages());
    }
}
