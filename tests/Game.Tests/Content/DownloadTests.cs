/*
 * Exercises AssetManager.Downloads through a ContentRig, whose game frames drive the awaited
 * tasks. A version check has to run first, since it marks the files to fetch; the downloads then
 * write those files and the local version list. The tests compare the files on disk, the list and
 * the marks left in AssetManager.m_Versions.
 */
using System.Text;
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class DownloadTests : IDisposable
{
    private readonly ContentRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Downloads_with_nothing_to_fetch_reports_minus_one_of_zero_and_completes()
    {
        var progress = new List<(float, int, int)>();
        bool completed = false;

        rig.Await(AssetManager.Downloads((p, i, n) => progress.Add((p, i, n)), () => completed = true));

        // No version check has run, so the progress callback fires once, with index -1 of 0.
        Assert.Equal([(0f, -1, 0)], progress);
        Assert.True(completed);
    }

    [Fact]
    public void Fetched_files_are_written_with_a_byte_order_mark_and_the_list_records_them_while_a_failed_one_waits_for_the_next_run()
    {
        rig.ServeList("""{ "stage": 3, "items": 7, "kept": 1 }""");
        rig.ServeFile("stage", "[{\"Id\":1}]");
        rig.ServeFile("items", "[]");
        rig.ServeFile("kept", "[]");
        rig.WriteLocal("kept", "[]");
        // "kept" has version 1 on both sides and needs no fetch, which leaves "stage" and "items"
        // as the two files counted below.
        rig.WriteLocalList("""{ "kept": 1 }""");
        rig.CheckFindingUpdates();
        // The failure is set up after the check, so "items" is already marked for download when
        // its request fails.
        rig.ServeFile("items", "broken", status: 500);
        var indexes = new List<(int, int)>();
        bool completed = false;

        rig.Await(AssetManager.Downloads((_, i, n) => indexes.Add((i, n)), () => completed = true));

        Assert.True(completed);
        Assert.All(indexes, x => Assert.Contains(x, new[] { (0, 2), (1, 2) }));
        Assert.Equal((1, 2), indexes[^1]);
        byte[] written = File.ReadAllBytes(rig.LocalPath("stage"));
        // The three mark bytes are skipped before decoding, because GetString would otherwise keep
        // them as a leading character.
        Assert.Equal([0xEF, 0xBB, 0xBF], written.Take(3));
        Assert.Equal("[{\"Id\":1}]", Encoding.UTF8.GetString(written, 3, written.Length - 3));
        Assert.False(File.Exists(rig.LocalPath("items")));
        // The failed file is recorded as 0, which differs from the server's 7 and so leaves it due
        // for download.
        Assert.Equal(
            "{\n  \"stage\": 3,\n  \"items\": 0,\n  \"kept\": 1\n}",
            File.ReadAllText(rig.LocalListPath).ReplaceLineEndings("\n"));
        Assert.Equal(["items"], AssetManager.m_Versions.Values.Where(v => v.NeedsDownload).Select(v => v.Name));
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("Download bundle: stage, uri: " + rig.Server.BaseUrl + "datas/stage.json?v=", StringComparison.Ordinal));

        rig.ServeFile("items", "[2]");
        // The same marks serve a second run without a new check, and both callbacks may be null.
        rig.Await(AssetManager.Downloads(null, null));
        Assert.Equal(0, AssetManager.GetDownloadCount());
        Assert.Contains("\"items\": 7", File.ReadAllText(rig.LocalListPath), StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_written_fails_the_downloads_and_leaves_the_previous_copy_and_list()
    {
        rig.ServeList("""{ "stage": 2 }""");
        rig.ServeFile("stage", "[\"new\"]");
        rig.WriteLocal("stage", "[\"old\"]");
        rig.WriteLocalList("""{ "stage": 1 }""");
        rig.CheckFindingUpdates();
        // A folder named "stage.json.tmp" blocks the temporary file, so the write fails before the
        // old copy is replaced.
        Directory.CreateDirectory(rig.LocalPath("stage") + ".tmp");

        Exception? error = Record.Exception(() => rig.Await(AssetManager.Downloads(null, null)));

        Assert.True(error is IOException or UnauthorizedAccessException, $"expected a file system error, got {error}");

        Assert.Equal("[\"old\"]", File.ReadAllText(rig.LocalPath("stage")));
        Assert.Equal("""{ "stage": 1 }""", File.ReadAllText(rig.LocalListPath));
        Assert.True(AssetManager.m_Versions["stage"].NeedsDownload);
    }
}
