/*
 * Checks that a RunLocal value belongs to one run of the runtime even though its holder is a
 * static field. The tests write through the static holders, end the run with Stop or Restart on
 * the TestWorld, then look at what is left. The world is built without being started, so a test
 * can also look before any run exists.
 */
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

public sealed class RunLocalTests : IDisposable
{
    /// <summary>
    /// The factory builds a new list per call; one shared list would carry "first run" over into
    /// the next run.
    /// </summary>
    private static readonly RunLocal<List<string>> s_list = new(() => []);
    private static readonly RunLocal<int> s_count = new();
    private static readonly RunLocal<Closer?> s_closer = new();

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_run_starts_from_the_initial_value_and_keeps_its_own_changes()
    {
        _world.Start();
        s_list.Value.Add("first run");
        s_count.Value += 2;
        Assert.Equal(["first run"], s_list.Value);
        Assert.Equal(2, s_count.Value);

        _world.Restart();

        Assert.Empty(s_list.Value);
        Assert.Equal(0, s_count.Value);
    }

    [Fact]
    public void A_value_that_holds_resources_is_disposed_when_its_run_ends()
    {
        _world.Start();
        var closer = new Closer();
        s_closer.Value = closer;

        _world.Stop();

        Assert.True(closer.Closed);
    }

    [Fact]
    public void Without_a_runtime_there_is_no_value_and_none_is_made()
    {
        Assert.False(s_count.TryGetValue(out _));
        Assert.Throws<InvalidOperationException>(() => s_count.Value);

        _world.Start();
        Assert.True(s_count.TryGetValue(out int count));
        Assert.Equal(0, count);
    }

    private sealed class Closer : IDisposable
    {
        public bool Closed { get; private set; }

        public void Dispose() => Closed = true;
    }
}
