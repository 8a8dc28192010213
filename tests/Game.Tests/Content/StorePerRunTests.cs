/*
 * Checks that the static state of AssetManager does not cross from one run to the next in the same
 * process. The first run fills the store and the version list, then ends with a load still blocked
 * on a gate. The second run must see none of it, neither at its start nor after the gate opens and
 * the late load finishes.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The data-file store belongs to one run: the next run in the process starts with nothing of it.</summary>
public sealed class StorePerRunTests
{
    [Fact]
    public void The_next_run_starts_empty_and_a_load_the_last_run_left_behind_lands_in_that_run_only()
    {
        string gate = Guid.NewGuid().ToString();
        ManualResetEventSlim open = GatedRecord.Gates.GetOrAdd(gate, _ => new ManualResetEventSlim());
        try
        {
            using (var first = new ContentRig())
            {
                first.Await(AssetManager.LoadJson<TestRecord>("""[ { "Id": 1, "Name": "first run" } ]""", "numbers", "Id"));
                first.ServeList("""{ "items": 1 }""");
                first.ServeFile("items", "[]");
                first.CheckFindingUpdates();
                // Not awaited, because reading this row blocks a worker until the gate is set
                // further down.
                _ = AssetManager.LoadJson<GatedRecord>($$"""[ { "Id": 1, "Source": "first run", "Gate": "{{gate}}" } ]""", "gated", "Id");
            }

            using var second = new GameFixture(openStartScene: false);
            Assert.Empty(AssetManager.GetAssetTypes());
            Assert.Empty(AssetManager.m_Versions);
            Assert.Equal((string.Empty, string.Empty, false), (AssetManager.localDataPath, AssetManager.assetDataPath, AssetManager.LastCheckFailed));

            open.Set();
            // Building the second fixture cleared the log ring, so an earlier load's finish line
            // cannot satisfy this wait.
            Assert.True(second.FramesUntil(() => GameFixture.Lines.Contains("Load Finish")), "the first run's load never finished");
            second.Frames(2);
            Assert.Empty(AssetManager.GetDatas<GatedRecord>());
            Assert.Null(AssetManager.GetData<TestRecord>(1));
        }
        finally
        {
            // If an assertion fails first, this frees the blocked worker; setting the gate twice
            // does no harm.
            open.Set();
        }
    }
}
