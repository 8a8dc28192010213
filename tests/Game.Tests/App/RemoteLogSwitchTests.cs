/*
 * Checks the routine CRT_ActiveDebugLogger, which asks a server for /lgo.txt and shows or hides
 * the debug reporter according to the answer. Each test boots the game to the loading scene,
 * points assetBundleDownloadUrlBase at a local address, starts the routine on AppMain and steps
 * frames. Two tests let it finish and look at the reporter; the third stops it midway and checks
 * that the server sees the connection go.
 */
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.App;

public sealed class RemoteLogSwitchTests
{
    /// <summary>
    /// A null body means the path is not served at all. The field's value does not matter, since
    /// even null shows the viewer, but it must sit in an object. A key repeated anywhere, even
    /// inside another field, spoils the whole answer.
    /// </summary>
    public static TheoryData<string?, bool> Answers => new()
    {
        { null, false },
        { string.Empty, false },
        { "this is not json", false },
        { """{ "other": 1 }""", false },
        { """[ "reporter" ]""", false },
        { """{ "reporter": null }""", true },
        { """{ "reporter": true, "x": 2 }""", true },
        { """{ "reporter": 1, "reporter": 2 }""", false },
        { """{ "other": { "a": 1, "a": 2 }, "reporter": 1 }""", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_viewer_is_shown_only_for_a_json_object_with_a_reporter_field(string? body, bool shown)
    {
        using var server = new LoopbackServer();
        if (body is not null)
        {
            server.Serve("/lgo.txt", body);
        }

        using var game = new GameFixture();
        AppMain shell = BootPastItsOwnHiding(game);
        allData.inst.assetBundleDownloadUrlBase = server.BaseUrl;
        // The viewer starts in the opposite state, so the routine must change it in every row; one
        // that did nothing would fail.
        shell.DebugReporter!.SetActive(!shown);

        RoutineHandle routine = shell.StartRoutine(shell.CRT_ActiveDebugLogger());
        Assert.True(game.FramesUntil(() => !routine.IsRunning));

        Assert.Equal(shown, shell.DebugReporter.ActiveSelf);
        // "check lg - 5" must be logged for every answer, "check lg - 4" only when the viewer is
        // shown.
        Assert.Contains("check lg - 5", GameFixture.Lines);
        Assert.Equal(shown, GameFixture.Lines.Contains("check lg - 4"));
    }

    [Fact]
    public void An_unreachable_server_hides_the_viewer()
    {
        using var game = new GameFixture();
        AppMain shell = BootPastItsOwnHiding(game);
        // The port was picked as a free one and no server is started on it, so the connection
        // should fail.
        allData.inst.assetBundleDownloadUrlBase = $"http://127.0.0.1:{LoopbackServer.FreePort()}/";
        shell.DebugReporter!.SetActive(true);

        RoutineHandle routine = shell.StartRoutine(shell.CRT_ActiveDebugLogger());
        Assert.True(game.FramesUntil(() => !routine.IsRunning));

        Assert.False(shell.DebugReporter.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_switch_while_it_waits_releases_its_request()
    {
        using var server = new LoopbackServer();
        using var released = new ManualResetEventSlim();
        server.On("/lgo.txt", async (stream, cancel) =>
        {
            // Nothing is sent; the client's going away ends the read.
            byte[] buffer = new byte[16];
            while (await stream.ReadAsync(buffer, cancel) > 0)
            {
            }

            released.Set();
        });
        using var game = new GameFixture();
        AppMain shell = BootPastItsOwnHiding(game);
        allData.inst.assetBundleDownloadUrlBase = server.BaseUrl;

        RoutineHandle routine = shell.StartRoutine(shell.CRT_ActiveDebugLogger());
        // The routine is stopped only after the server has seen the request; stopped earlier,
        // there might be no connection to release.
        Assert.True(game.FramesUntil(() => server.Requests.Count == 1));
        routine.Stop();

        Assert.True(released.Wait(TimeSpan.FromMinutes(1)), "the request was never released");
    }

    /// <summary>
    /// The boot hides the viewer itself; a viewer shown before that would be hidden whatever the switch did. Past
    /// the boot, only the switch routine decides.
    /// </summary>
    private static AppMain BootPastItsOwnHiding(GameFixture game)
    {
        game.BootToLoading();
        AppMain shell = game.Runtime.Scenes.FindFirst<AppMain>()!;
        // Guards the starting point: if the boot had not yet hidden the viewer, it could still do
        // so later and spoil the test's result.
        Assert.False(shell.DebugReporter!.ActiveSelf);
        return shell;
    }
}
