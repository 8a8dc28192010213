/*
 * Covers how AssetManager decides which data files need fetching. Each test sets up a server
 * version list, served files and, where needed, local copies with their own list, then runs the
 * check through ContentRig. The outcome is read from m_Versions, where Hash is the local version,
 * Next the server's and Size the measured length, and from the requests the server recorded.
 * Failed checks, malformed lists and names that point outside the data folder are covered too.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class VersionCheckTests : IDisposable
{
    private readonly ContentRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Without_a_local_list_every_file_needs_fetching_and_is_measured_by_HEAD_at_its_server_version()
    {
        rig.ServeList("""{ "stage": 3, "items": 7 }""");
        rig.ServeFile("stage", "[1,2,3]");
        rig.ServeFile("items", "[]");

        rig.CheckFindingUpdates();

        Assert.Equal(["stage", "items"], AssetManager.m_Versions.Keys);
        // With no local list the local version is -1, which differs from both server versions, so
        // both files count as downloads.
        Assert.All(AssetManager.m_Versions.Values, v => Assert.Equal(-1, v.Hash));
        Assert.Equal((3, 7), (AssetManager.m_Versions["stage"].Next, AssetManager.m_Versions["items"].Next));
        // Sizes are body lengths: "[1,2,3]" is 7 bytes and "[]" is 2, which gives the total of 9
        // below.
        Assert.Equal((7, 2), (AssetManager.m_Versions["stage"].Size, AssetManager.m_Versions["items"].Size));
        Assert.Equal(["HEAD /datas/stage.json?v=3", "HEAD /datas/items.json?v=7"], rig.Heads);
        Assert.Equal((2, 9.0), (AssetManager.GetDownloadCount(), AssetManager.GetDownloadSize()));
        Assert.Matches(@"^GET /datas/version\.json\?v=\d+$", Assert.Single(rig.Gets));
    }

    [Fact]
    public void With_every_copy_current_the_check_finds_nothing_and_sends_no_HEAD()
    {
        rig.ServeList("""{ "stage": 3, "items": 7 }""");
        rig.WriteLocal("stage", "[]");
        rig.WriteLocal("items", "[]");
        // "gone" is only in the local list. The server's list decides which entries exist, so the
        // count below stays at 2.
        rig.WriteLocalList("""{ "stage": 3, "items": 7, "gone": 1 }""");

        Assert.False(rig.Await(AssetManager.GetDataVersions()));

        Assert.Empty(rig.Heads);
        Assert.False(AssetManager.LastCheckFailed);
        // Size stays 0 because files are measured by HEAD only when at least one version differs.
        Assert.All(AssetManager.m_Versions.Values, v => Assert.Equal((v.Next, 0), (v.Hash, v.Size)));
        Assert.Equal(2, AssetManager.m_Versions.Count);
    }

    [Fact]
    public void One_changed_version_measures_every_file_and_a_missing_or_unlisted_copy_is_judged_by_its_own_rule()
    {
        // Four cases: "current" matches (2 and 2), "changed" differs (4 and 5), "missing" has a
        // local list entry but no file, and "unlisted" has a file but no entry.
        rig.ServeList("""{ "current": 2, "changed": 5, "missing": 0, "unlisted": 4 }""");
        foreach (string name in new[] { "current", "changed", "missing", "unlisted" })
        {
            rig.ServeFile(name, "[]");
        }

        rig.WriteLocal("current", "[]");
        rig.WriteLocal("changed", "[]");
        rig.WriteLocal("unlisted", "[]");
        rig.WriteLocalList("""{ "current": 2, "changed": 4, "missing": 9 }""");

        rig.CheckFindingUpdates();

        // A missing copy counts as version 0 whatever the local list says, so its 9 is ignored. A
        // copy without an entry counts as -1.
        Assert.Equal(
            [("current", 2, 2), ("changed", 4, 5), ("missing", 0, 0), ("unlisted", -1, 4)],
            AssetManager.m_Versions.Values.Select(v => (v.Name, v.Hash, v.Next)));
        Assert.Equal(4, rig.Heads.Count);
        // All four files were measured, but only "changed" (4 against 5) and "unlisted" (-1
        // against 4) differ. "missing" has 0 on both sides and is not counted.
        Assert.Equal(2, AssetManager.GetDownloadCount());
        GameFixture.AssertInOrder(
            GameFixture.Lines,
            "downloaded version info, name:current, version:2",
            " local version info, name:current, version:2",
            "[AssetManager] Update Files: changed, Hash: 4, Next: 5",
            "[AssetManager] Update Files: unlisted, Hash: -1, Next: 4");
    }

    [Fact]
    public void A_failing_HEAD_or_version_list_ends_the_check_with_false_and_keeps_the_previous_versions()
    {
        rig.ServeList("""{ "stage": 1, "items": 1 }""");
        rig.ServeFile("stage", "[]");
        rig.ServeFile("items", "[]");
        rig.CheckFindingUpdates();
        // Holds the reference itself: the Assert.Same checks below require that a failed check
        // leaves this very dictionary in place, not an equal copy.
        IReadOnlyDictionary<string, AssetManager.VersionData> previous = AssetManager.m_Versions;

        rig.ServeList("""{ "stage": 2, "items": 2 }""");
        // "stage" can still be measured, so this shows that one failing HEAD discards the whole
        // new result, not just its own entry.
        rig.ServeFile("items", "gone", status: 404);
        Assert.False(rig.Await(AssetManager.GetDataVersions()));
        Assert.True(AssetManager.LastCheckFailed);
        Assert.Same(previous, AssetManager.m_Versions);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith(AssetManager.GetAssetDownloadPath("items", 2) + "\nHTTP/1.1 404", StringComparison.Ordinal));

        rig.ServeList("down", status: 500);
        Assert.False(rig.Await(AssetManager.GetDataVersions()));
        Assert.Same(previous, AssetManager.m_Versions);

        // Nothing listens on the free port, so the request fails without any HTTP answer. Init
        // with a new address must also leave the previous versions alone.
        AssetManager.Init(rig.LocalDir, $"http://127.0.0.1:{LoopbackServer.FreePort()}/datas");
        Assert.False(rig.Await(AssetManager.GetDataVersions()));
        Assert.Same(previous, AssetManager.m_Versions);
    }

    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("""{ "stage": "three" }""")]
    [InlineData("""{ "stage": 1.5 }""")]
    [InlineData("not json")]
    public void A_version_list_that_is_not_an_object_of_integers_fails_the_check(string list)
    {
        rig.ServeList(list);

        // Unlike an HTTP failure, which returns false, a list that arrives but cannot be used
        // throws out of the awaited check.
        var error = Assert.Throws<InvalidDataException>(() => rig.Await(AssetManager.GetDataVersions()));

        Assert.Contains("version list", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_local_list_counts_every_copy_as_unknown()
    {
        rig.ServeList("""{ "stage": 1 }""");
        rig.ServeFile("stage", "[]");
        rig.WriteLocal("stage", "[]");
        // The broken list does not fail the check: the copy of "stage" exists but gets -1, so it
        // is found as an update.
        rig.WriteLocalList("{ broken");

        rig.CheckFindingUpdates();

        Assert.Equal(-1, AssetManager.m_Versions["stage"].Hash);
        Assert.Contains(GameFixture.Lines, l => l.Contains("every data file counts as unknown", StringComparison.Ordinal));
    }

    [Fact]
    public void Names_that_would_leave_the_data_folder_are_refused_and_nothing_is_written_for_them()
    {
        string outside = System.IO.Path.GetDirectoryName(rig.LocalDir)!;
        // Five of the six names must be refused. "version" stays inside the folder but would
        // collide with version.json, the list's own file.
        rig.ServeList("""{ "../escape": 1, "sub/inner": 1, "/tmp/rooted": 1, "..\\back": 1, "version": 9, "stage": 1 }""");
        rig.ServeFile("stage", "[]");
        // Served at the path "../escape" would resolve to, so a request that did go out would find
        // a file.
        rig.Server.Serve("/escape.json", "[]");

        rig.CheckFindingUpdates();
        rig.Await(AssetManager.Downloads(null, null));

        Assert.Equal(["stage"], AssetManager.m_Versions.Keys);
        Assert.Equal(5, GameFixture.Lines.Count(l => l.StartsWith("[AssetManager] refused data file name '", StringComparison.Ordinal)));
        Assert.Equal(["stage.json", "version.json"], Directory.GetFiles(rig.LocalDir).Select(System.IO.Path.GetFileName).Order());
        Assert.False(File.Exists(System.IO.Path.Combine(outside, "escape.json")));
        Assert.Equal(["HEAD /datas/stage.json?v=1"], rig.Heads);

        // Asks for the name directly, without the version check, to show that the download itself
        // also writes nothing outside.
        rig.Await(AssetManager.Download("../escape", null));
        Assert.False(File.Exists(System.IO.Path.Combine(outside, "escape.json")));
    }
}
