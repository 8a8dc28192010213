/*
 * Drives the whole bundle update and checks what was requested, cached, logged and shown. Most
 * tests tap through BundlePanel in an in-process GameFixture, while the command-line test starts
 * the game as a separate process and reads its output. BundleContent supplies the served folder
 * and records the bundle requests, which add up over a test. A data directory shared by several
 * runs carries the cached bundles and saved checksums from one run to the next.
 */
using System.Diagnostics;
using System.Globalization;
using mfw;
using QuokkaHops.ContentServer;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The content update from the title's panel against the ContentServer on loopback, as a person runs it.</summary>
public sealed class BundleUpdateTests
{
    /// <summary>
    /// Three games run one after another on the same data directory and server: the first fetches
    /// both bundles, the second none, the third just the rebuilt one.
    /// </summary>
    [Fact]
    public void An_update_fetches_every_bundle_then_a_later_run_fetches_none_and_a_rebuilt_bundle_alone_comes_again()
    {
        using var content = new BundleContent();
        content.Serve();
        // The directory is created here, not by the fixtures, so that it outlives each game; the
        // finally block removes it after the last one.
        string data = Directory.CreateTempSubdirectory("qh-install-").FullName;
        try
        {
            using (var game = new GameFixture(new AppConfig { ContentUrl = content.Url }, dataDir: data))
            {
                var panel = new BundlePanel(game);
                Assert.Null(panel.ShowWobbert());

                Assert.True(panel.Update());
                Assert.Equal(["textures.bundle", "sounds.bundle"], content.BundleRequests);
                Assert.Equal(["1 / 2", "2 / 2"], panel.Counts);
                Assert.Contains("번들다운: onDownloadCompleted()", GameFixture.Lines);
                // The settings hold each bundle's checksum as decimal text under the bundle's
                // name, formatted without regard to the machine's culture.
                Assert.Equal(
                    [content.Checksum("textures").ToString(CultureInfo.InvariantCulture), content.Checksum("sounds").ToString(CultureInfo.InvariantCulture)],
                    new[] { "textures", "sounds" }.Select(n => game.Runtime.Settings.GetString(n)));
                Assert.Equal("All 2 bundles are up to date.", panel.Status);
                Assert.True(panel.Panel.testUI!.ActiveSelf);
                Assert.Equal(256, panel.ShowWobbert()!.Texture.Width);
            }

            // The server keeps running between games, so its request log is cut at this count to
            // see the second run alone.
            int requestsBefore = content.Server!.Requests.Count;
            using (var game = new GameFixture(new AppConfig { ContentUrl = content.Url }, dataDir: data))
            {
                var panel = new BundlePanel(game);
                Assert.True(panel.Update());
                Assert.Equal(["GET /bundle_info.json", "GET /asset_bundle_list.json"], content.Server.Requests.Skip(requestsBefore).Select(r => r.Method + " " + r.Path));
                Assert.Contains("번들: 갱신용 찾기: 대상 아님: textures", GameFixture.Lines);
                Assert.Contains("번들: 갱신용 찾기: 대상 아님: sounds", GameFixture.Lines);
                Assert.NotNull(panel.ShowWobbert());
            }

            // The same bundle name gets new content, then the list is written again so that it
            // announces the new checksum; "textures" stays as it was.
            content.AddBundle("sounds", w => w.Add(QuokkaHops.Engine.Bundles.BundleAssetKind.Text, "sounds/notes.txt", "a second take"u8.ToArray()));
            content.WriteList();
            using (var game = new GameFixture(new AppConfig { ContentUrl = content.Url }, dataDir: data))
            {
                var panel = new BundlePanel(game);
                Assert.True(panel.Update());
                // The requests cover all three runs, so the last "sounds.bundle" is the third
                // run's single fetch. The counter reads "1 / 1" because its total is the number of
                // bundles to fetch, not the number in the list.
                Assert.Equal(["textures.bundle", "sounds.bundle", "sounds.bundle"], content.BundleRequests);
                Assert.Equal(["1 / 1"], panel.Counts);
                Assert.Equal(content.Checksum("sounds").ToString(CultureInfo.InvariantCulture), game.Runtime.Settings.GetString("sounds"));
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_headless_command_line_updates_the_bundles_and_a_second_run_asks_only_for_the_list()
    {
        using var content = new BundleContent();
        content.Serve();
        string data = Directory.CreateTempSubdirectory("qh-cli-bundles-").FullName;
        try
        {
            (int unreachable, _) = RunHeadless($"http://127.0.0.1:{LoopbackServer.FreePort()}", data, frames: 300);
            // Nothing listens on the free port, so within its 300 frames the run cannot finish the
            // update and has to report that through its exit code.
            Assert.Equal(ContentUpdater.NotCompletedExitCode, unreachable);

            (int status, List<string> first) = RunHeadless(content.Url, data);
            Assert.Equal(0, status);
            GameFixture.AssertInOrder(first, "update-content: tapping Update bundles", "번들다운: onDownloadCompleted()", "update-content: every bundle is up to date", "Application ending after ");
            Assert.Equal(["textures.bundle", "sounds.bundle"], content.BundleRequests);

            // The second process reuses the data directory, so past this count the server should
            // see the info and the list but no bundle.
            int before = content.Server!.Requests.Count;
            (status, List<string> second) = RunHeadless(content.Url, data);
            Assert.Equal(0, status);
            GameFixture.AssertInOrder(second, "번들: 갱신용 찾기: 대상 아님: textures", "번들: 갱신용 찾기: 대상 아님: sounds", "update-content: every bundle is up to date");
            Assert.Equal(["/bundle_info.json", "/asset_bundle_list.json"], content.Server.Requests.Skip(before).Select(r => r.Path));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void An_unreachable_server_offers_a_retry_and_the_update_goes_on_when_it_is_back()
    {
        using var content = new BundleContent();
        // Two separate ports let the info and the list fail independently, so that both retry
        // paths are exercised in one update.
        string infoAddress = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
        string listAddress = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
        // In this doubled-dollar raw string single braces are plain JSON and just the double ones
        // insert a value. The base "./" is relative, so bundles come from the server that gave the
        // info, while the list address points at the second port.
        File.WriteAllText(Path.Combine(content.Root, "bundle_info.json"), $$"""{ "android_base_url": "./", "android": { "asset_bundle_list.json": "{{listAddress}}/asset_bundle_list.json" } }""");
        using var game = new GameFixture(new AppConfig { ContentUrl = infoAddress });
        var panel = new BundlePanel(game);

        // Neither the bundle info nor, once that is in, the bundle list can be fetched at first.
        panel.UpdateUntilPopup();
        Assert.Equal(TempString.RETRY_DOWNLOAD_ERR_MSG2, BundlePanel.PopupText);
        Assert.Equal(TempString.RETRY_DOWNLOAD_BTN, CommonPopup.inst!.btn_text_1!.Text);
        // The first retry is answered while the server is still down, so the popup must come back.
        // The info server starts before the second answer, which moves the failure on to the list
        // and brings a third popup.
        panel.AnswerPopup();
        panel.WaitForPopup();
        content.Serve(infoAddress);
        panel.AnswerPopup();
        panel.WaitForPopup();
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("번들: Update Checker encountered an error: ", StringComparison.Ordinal));

        using ContentServerHost listServer = ContentServerHost.Start(content.Root, listAddress);
        // The update is still running and waiting on its popup, so the test answers that popup
        // instead of tapping the update button again.
        Assert.True(panel.WaitForEnd(panel.AnswerPopup));
        Assert.Equal(["textures.bundle", "sounds.bundle"], content.BundleRequests);
        // The retry label must not stick to the shared popup once the update is over.
        Assert.Equal("OK", CommonPopup.inst.btn_text_1.Text);
    }

    [Fact]
    public void A_bundle_that_arrives_corrupt_is_not_cached_and_the_next_update_fetches_only_it()
    {
        using var content = new BundleContent();
        string sounds = Path.Combine(content.Root, "sounds.bundle");
        byte[] good = File.ReadAllBytes(sounds);
        byte[] damaged = (byte[])good.Clone();
        // Overwrites 64 bytes from the middle on and keeps the length, so the damage cannot be
        // noticed by file size.
        Array.Fill(damaged, (byte)0x5A, damaged.Length / 2, 64);
        File.WriteAllBytes(sounds, damaged);
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        var panel = new BundlePanel(game);

        panel.UpdateUntilPopup();
        Assert.Equal(TempString.RETRY_DOWNLOAD_ERR_MSG, BundlePanel.PopupText);
        // Answering this popup ends the update as not completed, unlike the retry popup for an
        // unreachable server.
        Assert.False(panel.WaitForEnd(panel.AnswerPopup));
        Assert.Contains("AssetBundle Download Error.\nsounds:0:" + content.Checksum("sounds").ToString(CultureInfo.InvariantCulture), GameFixture.Lines);
        Assert.Empty(game.Runtime.Bundles.Cache.GetCachedVersions("sounds"));
        Assert.True(panel.Panel.bundleButton!.Interactable);
        Assert.StartsWith("The bundle update stopped", panel.Status, StringComparison.Ordinal);

        // With the good bytes back, a new update asks for "sounds" alone: "textures" appears once
        // in the requests because its copy from the stopped update is still cached.
        File.WriteAllBytes(sounds, good);
        Assert.True(panel.Update());
        Assert.Equal(["textures.bundle", "sounds.bundle", "sounds.bundle"], content.BundleRequests);
    }

    [Fact]
    public void More_than_five_megabytes_asks_first_with_its_one_button_and_the_update_goes_on_when_it_is_pressed()
    {
        using var content = new BundleContent(withBigBundle: true);
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        var panel = new BundlePanel(game);

        panel.UpdateUntilPopup();
        // The expected text is worked out from the real file sizes: the byte total divided by 1024
        // twice, with two decimals, so 6291456 bytes would read "6.00".
        long bytes = new[] { "textures", "sounds", "music" }.Sum(n => new FileInfo(Path.Combine(content.Root, n + ".bundle")).Length);
        string megabytes = (bytes / 1024f / 1024f).ToString("n2", CultureInfo.InvariantCulture);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, TempString.MSG_DOWNLOAD_SIZE_WARNING2, megabytes), BundlePanel.PopupText);
        Assert.True(CommonPopup.inst!.threeButtonZone!.SceneObject.ActiveSelf);
        Assert.Equal(TempString.MSG_DOWNLOAD_START_BTN, CommonPopup.inst.threeBtnText!.Text);
        // No bundle may be requested before the player has agreed to the size.
        Assert.Empty(content.BundleRequests);

        Assert.True(panel.WaitForEnd(panel.AnswerPopup));
        Assert.Equal(["textures.bundle", "sounds.bundle", "music.bundle"], content.BundleRequests);
        Assert.Equal(["1 / 3", "2 / 3", "3 / 3"], panel.Counts);
    }

    [Fact]
    public void Without_a_content_server_the_panel_says_there_is_no_url_and_asks_nobody()
    {
        using var game = new GameFixture();
        var panel = new BundlePanel(game);

        Assert.False(panel.Update());
        GameFixture.AssertInOrder(GameFixture.Lines, "** 번들매:다운로드 URL 없음 **", "번들: 다운로드 시작", "** 번들:다운로드 URL 없음 **");
        // The popup may open some frames after the update has ended, so the test waits for it
        // before reading its text.
        Assert.True(game.FramesUntil(() => CommonPopup.inst!.Waiting));
        Assert.Equal(assetbundleMgr.NoUrlMessage, BundlePanel.PopupText);
        panel.AnswerPopup();
        Assert.True(panel.Panel.bundleButton!.Interactable);
    }

    /// <summary>Runs the game's command line with --update-content: its exit status and log lines without their level prefix.</summary>
    private static (int Status, List<string> Lines) RunHeadless(string contentUrl, string data, int frames = 1000000)
    {
        // Each argument is passed separately, so paths with spaces need no quoting. The data
        // directory comes from the caller, which lets two runs share their cache.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"),
                "--headless", "--update-content", "--content-url", contentUrl, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--data-dir", data, "--config", Path.Combine(data, "none.json"),
            },
            RedirectStandardOutput = true,
        };
        using Process process = Process.Start(start)!;
        // The output is read to its end before waiting for the exit; the other way round, a full
        // pipe could block the child while this side waits for it.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Cuts the first four characters as the level prefix, so a line of ten keeps its last six;
        // lines of four characters or fewer stay whole.
        return (process.ExitCode, output.Split('\n').Select(l => l.Length > 4 ? l[4..] : l).ToList());
    }
}
