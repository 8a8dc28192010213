/*
 * Drives the content panel of the loading scene through real taps, against a local content server,
 * no server, or one that never answers. OpenPanel boots the game and opens the panel, then Update
 * presses its button and waits for a status text with the expected start. The expected texts are
 * compared with the panel's label, and the downloaded files with those the server holds.
 */
using mfw;
using QuokkaHops.ContentServer;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Game.Tests.Loading;

public sealed class ContentPanelTests
{
    [Fact]
    public void The_panel_updates_the_data_files_from_the_configured_server_and_shows_what_it_fetched()
    {
        // The test rewrites version.json, so it serves a temporary copy and leaves the sample
        // files alone.
        string content = CopySampleContent();
        try
        {
            UpdateAgainst(content);
        }
        finally
        {
            // By now UpdateAgainst has returned or thrown, so its server and game are disposed
            // before their folder is deleted, even when a check failed.
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void Without_a_content_server_the_panel_says_how_to_configure_one_and_asks_nobody()
    {
        using var game = new GameFixture();
        loading_scene panel = OpenPanel(game);

        Assert.StartsWith("No content server is configured.", Update(game, panel, "No content"), StringComparison.Ordinal);
        Assert.Equal("Server: none (offline)", panel.serverLabel!.Text);
    }

    private static void UpdateAgainst(string content)
    {
        using var server = ContentServerHost.Start(content);
        using var game = new GameFixture(new AppConfig { ContentUrl = server.Url });
        loading_scene panel = OpenPanel(game);
        Assert.Equal("Server: " + server.Url + "/datas", panel.serverLabel!.Text);

        string first = Update(game, panel, "Fetched");
        Assert.Equal(
            $"Fetched 3 of 3 data files:\nstage_meta: version 4, {Length(content, "stage_meta")} bytes\nmap_info: version 2, {Length(content, "map_info")} bytes\nwall_info: version 1, {Length(content, "wall_info")} bytes",
            first);
        string datas = System.IO.Path.Combine(game.Runtime.Folders.Data, "datas");
        Assert.Equal(File.ReadAllText(System.IO.Path.Combine(content, "datas", "stage_meta.json")), File.ReadAllText(System.IO.Path.Combine(datas, "stage_meta.json")));
        Assert.False(LoadingScene.inst!.ActiveLoadingBar);

        // Nothing changed on the server since the first update, so the version comparison must
        // leave no file to fetch.
        Assert.Equal("All 3 data files are up to date.", Update(game, panel, "All"));

        // Only stage_meta is raised, from 4 to 5, so exactly one of the three files is due.
        File.WriteAllText(System.IO.Path.Combine(content, "datas", "version.json"), """{ "stage_meta": 5, "map_info": 2, "wall_info": 1 }""");
        Assert.StartsWith("Fetched 1 of 1 data files:\nstage_meta: version 5", Update(game, panel, "Fetched"), StringComparison.Ordinal);
        // The local version list must be saved too, otherwise the next check would fetch the same
        // file again.
        Assert.Contains("\"stage_meta\": 5", File.ReadAllText(System.IO.Path.Combine(datas, "version.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_that_hangs_ends_the_check_as_a_failure_the_panel_shows_and_the_button_works_again()
    {
        using var server = new LoopbackServer();
        // The handler hangs until it is cancelled, so only the client's stall limit of 0.2 s can
        // end the request.
        server.On("/datas/version.json", (_, cancel) => LoopbackServer.HangAsync(cancel));
        using var game = new GameFixture(new AppConfig { ContentUrl = server.Origin, NetworkStallSeconds = 0.2 });
        loading_scene panel = OpenPanel(game);

        Assert.StartsWith("The version check failed", Update(game, panel, "The version check failed"), StringComparison.Ordinal);

        Assert.True(panel.updateButton!.Interactable);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("no data for 0.2 s", StringComparison.Ordinal));
        // The same path now answers with an empty version list, which leaves zero files to
        // compare. Getting that result shows that a failed check does not block the next one.
        server.Reply("/datas/version.json", 200, "{}");
        Assert.Equal("All 0 data files are up to date.", Update(game, panel, "All"));
    }

    /// <summary>
    /// Waits for the Play button before tapping ContentButton, so the panel is opened only once the
    /// start-up has reached its idle point.
    /// </summary>
    private static loading_scene OpenPanel(GameFixture game)
    {
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true));
        loading_scene panel = game.Runtime.Scenes.FindFirst<loading_scene>()!;
        PlayTap.Tap(game, FindButton(game, "ContentButton"));
        Assert.True(panel.panelRoot!.ActiveSelf);
        return panel;
    }

    /// <summary>
    /// Taps the update button and steps frames until the status starts with resultStart. That start
    /// must differ from the text already shown, or the wait would end at once on the old result;
    /// this is why successive calls alternate between "Fetched" and "All". If the wait runs out,
    /// the status at that time becomes the failure message.
    /// </summary>
    private static string Update(GameFixture game, loading_scene panel, string resultStart)
    {
        PlayTap.Tap(game, panel.updateButton!);
        Assert.True(game.FramesUntil(() => panel.statusLabel!.Text.StartsWith(resultStart, StringComparison.Ordinal)), panel.statusLabel!.Text);
        game.Frames(1);
        return panel.statusLabel!.Text;
    }

    /// <summary>
    /// Single makes the lookup fail when no button, or more than one, carries the name.
    /// </summary>
    private static Button FindButton(GameFixture game, string name)
    {
        var buttons = new List<Button>();
        game.Runtime.Scenes.FindAll(buttons);
        return buttons.Single(b => b.SceneObject.Name == name);
    }

    /// <summary>
    /// Sizes are read from the served files, so the expected text stays right when the sample data
    /// changes.
    /// </summary>
    private static long Length(string content, string name) => new FileInfo(System.IO.Path.Combine(content, "datas", name + ".json")).Length;

    /// <summary>
    /// Copies the sample files into a datas folder below a new temporary root and returns the root,
    /// because the server is started on the parent of datas. The caller has to delete it.
    /// </summary>
    private static string CopySampleContent()
    {
        string from = System.IO.Path.Combine(AppContext.BaseDirectory, "SampleContent", "datas");
        string to = System.IO.Path.Combine(Directory.CreateTempSubdirectory("qh-content-").FullName);
        Directory.CreateDirectory(System.IO.Path.Combine(to, "datas"));
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, System.IO.Path.Combine(to, "datas", System.IO.Path.GetFileName(file)));
        }

        return to;
    }
}
