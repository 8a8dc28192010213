using System.Text.Json.Nodes;
using mfw;
using mfw.Extension;

namespace QuokkaHops.Game.Tests.Content;

public enum Flavour
{
    Plain,
    Sweet,
    Sour,
}

/// <summary>A record with a name and an optional nested record, list and flavour.</summary>
public sealed class TestRecord : AssetData
{
    public string Name = "";

    public Flavour Taste;

    public TestRecord? Inner;

    public List<TestRecord>? Items;

    public int SetupCalls;

    public override void OnDeserialize(JsonObject? json)
    {
        Name = json?["Name"]?.GetValue<string>() ?? "";
        Taste = json.ToEnum("Taste", Flavour.Plain);
        Inner = json.ToObject<TestRecord>("Inner");
        Items = json.ToList<TestRecord>("Items");
    }

    public override void Setup() => SetupCalls++;
}

/// <summary>Notes the thread it is read on and can hold the reading until the test lets it go.</summary>
public sealed class SlowRecord : AssetData
{
    public static ManualResetEventSlim Gate { get; } = new(true);

    public int ReadOnThread;

    public override void OnDeserialize(JsonObject? json)
    {
        ReadOnThread = Environment.CurrentManagedThreadId;
        Assert.True(Gate.Wait(TimeSpan.FromSeconds(20)), "the test never opened the gate");
    }
}

/// <summary>A record whose reading waits for the gate its row names ("Gate"), if any, until the test opens it.</summary>
public sealed class GatedRecord : AssetData
{
    public static System.Collections.Concurrent.ConcurrentDictionary<string, ManualResetEventSlim> Gates { get; } = new(StringComparer.Ordinal);

    public string Source = "";

    public override void OnDeserialize(JsonObject? json)
    {
        Source = json?["Source"]?.GetValue<string>() ?? "";
        if (json?["Gate"]?.GetValue<string>() is string gate)
        {
            Assert.True(Gates.GetOrAdd(gate, _ => new ManualResetEventSlim()).Wait(TimeSpan.FromSeconds(60)), "the test never opened gate " + gate);
        }
    }
}
