/*
 * Runs the data-file update of AssetManager against a loopback server that gives bad answers, and
 * checks what is left on disk. Each test writes a local table and version list where it needs
 * them, scripts the server, calls GetDataVersions to compare versions and then Downloads to fetch
 * what that check marked. AssetManager is static, so the constructor points it at this test's own
 * data folder and server before anything else runs. Tasks are awaited by running game frames, not
 * by blocking.
 */
using System.Text;
using mfw;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>Data-file answers that must never replace a good local copy nor be recorded as fetched.</summary>
public sealed class HostileDataFileTests : IDisposable
{
    /// <summary>
    /// The two tables differ only in the name, so comparing the whole file text tells which copy is
    /// on disk.
    /// </summary>
    private const string Good = """[ { "Id": 1, "Name": "old" } ]""";
    private const string Fresh = """[ { "Id": 1, "Name": "new" } ]""";

    private readonly GameFixture game = new(openStartScene: false);
    private readonly LoopbackServer server = new();
    private readonly string local;

    public HostileDataFileTests()
    {
        local = System.IO.Path.Combine(game.Runtime.Folders.Data, "datas");
        Directory.CreateDirectory(local);
        AssetManager.Init(local, server.Url("/datas"));
    }

    /// <summary>
    /// The HTML, object and repeated-key bodies match the length given in their heads (26, 9 and 24
    /// bytes), so they must be refused for their content and not for a wrong length. The cut body
    /// is the first 12 characters of the fresh table, which end just after the first comma.
    /// </summary>
    public static TheoryData<string, Func<Stream, CancellationToken, Task>> Answers => new()
    {
        { "no content", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(204, null), [], c) },
        { "an empty body", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, 0), [], c) },
        { "an HTML page", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, 26, "Content-Type: text/html"), "<html><body>hi</body></html>"u8[..26].ToArray(), c) },
        { "an object", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, 9), """{ "a": 1}"""u8.ToArray(), c) },
        { "a repeated key", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, 24), """[ { "Id": 1, "Id": 2 } ]"""u8.ToArray(), c) },
        { "a body cut short, its end unannounced", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, null), Encoding.UTF8.GetBytes(Fresh[..12]), c) },
        { "a redirect to a file", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(302, 0, "Location: file:///etc/passwd"), [], c) },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_body_that_is_not_a_whole_table_leaves_the_old_copy_and_records_nothing(string what, Func<Stream, CancellationToken, Task> answer)
    {
        File.WriteAllText(LocalPath("stage"), Good);
        File.WriteAllText(LocalPath("version"), """{ "stage": 1 }""");
        server.Reply("/datas/version.json", 200, """{ "stage": 2 }""");
        // The fresh table is plain ASCII, so its character count is also its byte count.
        server.On("HEAD", "/datas/stage.json", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, Fresh.Length), [], c));
        server.On("GET", "/datas/stage.json", answer);
        Assert.True(Await(AssetManager.GetDataVersions()));

        Await(AssetManager.Downloads(null, null));

        Assert.Equal(Good, File.ReadAllText(LocalPath("stage")));
        Assert.Equal("""{ "stage": 1 }""", File.ReadAllText(LocalPath("version")));
        // The entry must still be marked after the refused download, because the retry below calls
        // Downloads without checking the versions again.
        Assert.True(AssetManager.m_Versions["stage"].NeedsDownload, what);
        Assert.DoesNotContain(GameFixture.Lines, l => l.StartsWith("Download bundle: stage", StringComparison.Ordinal));

        server.Reply("/datas/stage.json", 200, Fresh);
        // The same path now gives the whole table, which shows that the refusal did not block a
        // later attempt. Only now may the recorded version move from 1 to 2.
        server.On("GET", "/datas/stage.json", (s, c) => LoopbackServer.WriteAsync(s, LoopbackServer.Head(200, Encoding.UTF8.GetByteCount(Fresh)), Encoding.UTF8.GetBytes(Fresh), c));
        Await(AssetManager.Downloads(null, null));
        Assert.Equal(Fresh, File.ReadAllText(LocalPath("stage")));
        Assert.Contains("\"stage\": 2", File.ReadAllText(LocalPath("version")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_local_copy_at_the_current_version_is_fetched_again()
    {
        // The table breaks off inside a property name while both version lists say 2. Comparing
        // numbers alone would find nothing to do, so the check has to look at the file's content
        // as well.
        File.WriteAllText(LocalPath("stage"), "[ { \"Id\": 1, \"Na");
        File.WriteAllText(LocalPath("version"), """{ "stage": 2 }""");
        server.Reply("/datas/version.json", 200, """{ "stage": 2 }""");
        server.Reply("/datas/stage.json", 200, Fresh);

        Assert.True(Await(AssetManager.GetDataVersions()));
        Await(AssetManager.Downloads(null, null));

        Assert.Equal(Fresh, File.ReadAllText(LocalPath("stage")));
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("[AssetManager] the local data file 'stage' is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_version_list_whose_every_name_is_refused_reports_no_update()
    {
        // The first name would lead out of the data folder, and the second would land on
        // version.json, the version list itself.
        server.Reply("/datas/version.json", 200, """{ "../escape": 1, "version": 2 }""");

        Assert.False(Await(AssetManager.GetDataVersions()));

        // False from the check could also mean that it failed; this flag tells the two cases
        // apart.
        Assert.False(AssetManager.LastCheckFailed);
        Assert.Equal(0, AssetManager.GetDownloadCount());
        Assert.DoesNotContain(server.Requests, r => r.StartsWith("HEAD", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        server.Dispose();
        game.Dispose();
    }

    private string LocalPath(string name) => System.IO.Path.Combine(local, name + ".json");

    /// <summary>
    /// Running frames lets work that continues on the game loop finish, where a blocking wait would
    /// hold that loop up. GetResult then rethrows the task's own exception instead of an
    /// AggregateException.
    /// </summary>
    private T Await<T>(Task<T> task)
    {
        Assert.True(game.FramesUntil(() => task.IsCompleted), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    private void Await(Task task)
    {
        Assert.True(game.FramesUntil(() => task.IsCompleted), "the task did not finish");
        task.GetAwaiter().GetResult();
    }
}
