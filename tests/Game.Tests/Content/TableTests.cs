/*
 * Exercises the typed tables of AssetManager: lookup by id or predicate, rows that break the
 * rules, overlapping loads, replacement and missing files. Each test loads JSON text through a
 * fresh ContentRig and awaits the task through the rig, then reads the static store and the log.
 * Tests about timing hold a worker inside OnDeserialize with the static gates of SlowRecord and
 * GatedRecord, so they must open those gates even when they fail.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class TableTests : IDisposable
{
    private readonly ContentRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Records_are_found_by_integer_or_text_id_in_table_order_and_set_up_by_the_start_up_load()
    {
        // The integer 5 and the text "5" are separate keys, so both rows stay and neither counts
        // as a duplicate of the other.
        rig.Await(AssetManager.LoadJson<TestRecord>("""[ { "Id": 5, "Name": "five" }, { "Id": "5", "Name": "text five" }, { "Id": 2, "Name": "two" } ]""", "numbers", "Id"));
        bool loaded = false;
        // LoadJson alone is not what this checks: the start-up load invokes the callback and calls
        // Setup, which must leave SetupCalls at exactly 1 on each record.
        rig.Await(AssetManager.Load(() => loaded = true));

        Assert.True(loaded);
        Assert.Equal("five", AssetManager.GetData<TestRecord>(5)!.Name);
        Assert.Equal("text five", AssetManager.GetData<TestRecord>("5")!.Name);
        Assert.Equal(["five", "text five", "two"], AssetManager.GetDatas<TestRecord>().Select(r => r.Name));
        // "text five" also starts with 't' and stands earlier in the table, so the predicate has
        // to exclude it to reach "two".
        Assert.Equal("two", AssetManager.GetData<TestRecord>(r => r.Name.StartsWith('t') && r.Name != "text five")!.Name);
        Assert.Equal(2, AssetManager.GetDatas<TestRecord>(r => r.Name.Contains("five", StringComparison.Ordinal))!.Count);
        // A null predicate gives null, not an empty list.
        Assert.Null(AssetManager.GetDatas<TestRecord>(null));
        Assert.All(AssetManager.GetDatas<TestRecord>(), r => Assert.Equal(1, r.SetupCalls));
        Assert.Equal("numbers", AssetManager.GetAssetName(typeof(TestRecord)));
        Assert.Equal(5, AssetManager.GetData<TestRecord>(5)!.Data!["Id"]!.GetValue<int>());
        Assert.True(AssetManager.HasData<TestRecord>("5"));
        Assert.False(AssetManager.HasData<TestRecord>(7));

        Assert.Null(AssetManager.GetData<TestRecord>(7));
        // Compares the newest log line, so nothing that logs may come between the failed lookup
        // and this check.
        Assert.Equal("[AssetManager.GetData] cannot find data, type: TestRecord, id: 7", GameFixture.Lines[^1]);
        // SlowRecord was never loaded in this run: the record lookups answer null or empty, while
        // the two lookups by Type throw.
        Assert.Null(AssetManager.GetData<SlowRecord>(1));
        Assert.Empty(AssetManager.GetDatas<SlowRecord>());
        Assert.Throws<KeyNotFoundException>(() => AssetManager.GetAssetDatas(typeof(SlowRecord)));
        Assert.Throws<KeyNotFoundException>(() => AssetManager.GetAssetName(typeof(SlowRecord)));
    }

    [Fact]
    public void A_repeated_id_keeps_the_first_record_and_logs_once()
    {
        rig.Await(AssetManager.LoadJson<TestRecord>("""[ { "Id": 1, "Name": "first" }, { "Id": 1, "Name": "second" } ]""", "dupes", "Id"));

        Assert.Equal("first", Assert.Single(AssetManager.GetDatas<TestRecord>()).Name);
        Assert.Single(GameFixture.Lines, "[AssetManager.LoadJson] Duplicate Asset Name: dupes, Id: 1");
    }

    [Fact]
    public void A_record_without_its_id_aborts_the_table_but_keeps_the_records_before_it()
    {
        // Rows 1 and 2 are stored, the third has no id and stops the reading, so row 4 is never
        // reached. The error line names Id 2, the last id that was read.
        rig.Await(AssetManager.LoadJson<TestRecord>("""[ { "Id": 1 }, { "Id": 2 }, { "Name": "no id" }, { "Id": 4 } ]""", "holes", "Id"));

        Assert.Equal(2, AssetManager.GetDatas<TestRecord>().Count);
        List<string> lines = GameFixture.Lines;
        GameFixture.AssertInOrder(
            lines,
            "LoadJson Task start... name: holes",
            "cannot find idColumn, name:holes, idColumn:Id ",
            "System.IO.InvalidDataException",
            "[AssetManager.LoadJson] Exception Asset Name: holes, Id: 2",
            "Load Finish");
        Assert.DoesNotContain("[AssetManager.LoadJson] AssetName: holes", lines);
    }

    [Fact]
    public void When_loads_of_one_type_overlap_the_one_asked_for_last_stays_whatever_finishes_first()
    {
        // Gates live in a static dictionary, so fresh GUID names keep this test apart from gates
        // used elsewhere.
        string a = Guid.NewGuid().ToString(), b = Guid.NewGuid().ToString();
        Task first = AssetManager.LoadJson<GatedRecord>($$"""[ { "Id": 1, "Source": "first", "Gate": "{{a}}" } ]""", "gated", "Id");
        Task second = AssetManager.LoadJson<GatedRecord>($$"""[ { "Id": 1, "Source": "second", "Gate": "{{b}}" } ]""", "gated", "Id");
        Task last = AssetManager.LoadJson<GatedRecord>("""[ { "Id": 1, "Source": "last" } ]""", "gated", "Id");
        try
        {
            // The last load has no gate and finishes at once. The gates are then opened one at a
            // time, giving the finishing order last, first, second, so both older loads come in
            // late and must not replace the newer table.
            rig.Await(last);
            GatedRecord.Gates.GetOrAdd(a, _ => new ManualResetEventSlim()).Set();
            rig.Await(first);
            GatedRecord.Gates.GetOrAdd(b, _ => new ManualResetEventSlim()).Set();
            rig.Await(second);
        }
        finally
        {
            // GetOrAdd works whether or not the worker has reached its gate yet: a gate created
            // already set lets a later Wait through.
            GatedRecord.Gates.GetOrAdd(a, _ => new ManualResetEventSlim()).Set();
            GatedRecord.Gates.GetOrAdd(b, _ => new ManualResetEventSlim()).Set();
        }

        Assert.Equal("last", Assert.Single(AssetManager.GetDatas<GatedRecord>()).Source);
    }

    [Theory]
    [InlineData("""{ "Id": 1 }""")]
    [InlineData("\"text\"")]
    [InlineData("null")]
    [InlineData("[ { \"Id\": 1 }, ")]
    public void A_text_that_is_not_an_array_publishes_no_table(string json)
    {
        // A good table is loaded first to show that the bad text also removes it: afterwards the
        // type itself is no longer listed.
        rig.Await(AssetManager.LoadJson<TestRecord>("""[ { "Id": 1 } ]""", "good", "Id"));

        rig.Await(AssetManager.LoadJson<TestRecord>(json, "bad", "Id"));

        Assert.DoesNotContain(typeof(TestRecord), AssetManager.GetAssetTypes());
        Assert.Empty(AssetManager.GetDatas<TestRecord>());
    }

    [Fact]
    public void The_table_is_read_on_a_worker_thread_while_frames_go_on_and_replaces_the_old_one()
    {
        rig.Await(AssetManager.LoadJson<SlowRecord>("""[ { "Id": 1 }, { "Id": 2 } ]""", "slow", "Id"));
        // The gate starts open and is shared by the whole process. It is closed only after the
        // first load, which would otherwise block too.
        SlowRecord.Gate.Reset();
        try
        {
            Task load = AssetManager.LoadJson<SlowRecord>("""[ { "Id": 3 } ]""", "slow again", "Id");
            int before = QuokkaHops.Engine.Core.Time.FrameCount;
            rig.Game.Frames(5);

            // Five frames pass on the test thread while the worker waits at the gate, which shows
            // that the load does not hold up the frame loop.
            Assert.False(load.IsCompleted);
            Assert.Equal(before + 5, QuokkaHops.Engine.Core.Time.FrameCount);
            // The old rows 1 and 2 are gone as soon as the new load is pending, so readers see an
            // empty table until it finishes.
            Assert.Empty(AssetManager.GetDatas<SlowRecord>());
            SlowRecord.Gate.Set();
            rig.Await(load);
        }
        finally
        {
            SlowRecord.Gate.Set();
        }

        SlowRecord record = Assert.Single(AssetManager.GetDatas<SlowRecord>());
        Assert.NotEqual(Environment.CurrentManagedThreadId, record.ReadOnThread);
        // The reload passed "slow again", but the type keeps the name it was first loaded under.
        Assert.Equal("slow", AssetManager.GetAssetName(typeof(SlowRecord)));
    }

    [Fact]
    public void Loading_a_shipped_table_that_is_missing_logs_the_error_and_completes()
    {
        // The missing file shows up only in the log: the awaited task ends without throwing and no
        // type is registered.
        rig.Await(AssetManager.Load<TestRecord>("no_such_table", "Id"));

        Assert.Contains(GameFixture.Lines, l => l.Contains("no shipped data file 'Data/no_such_table'", StringComparison.Ordinal));
        Assert.Empty(AssetManager.GetAssetTypes());
    }
}
