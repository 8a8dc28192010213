/*
 * Checks that the game starts, first inside the test process and then as a program of its own. The
 * in-process tests let GameFixture boot to the loading scene, step some frames, and then look at
 * the captured log lines or at the state of AppMain. The command-line test runs the built game in
 * a child process and judges it by its exit code, its output and its log file.
 */
using System.Diagnostics;
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.App;

public sealed class BootTests
{
    [Fact]
    public void Boot_logs_its_steps_in_order_and_registers_the_loading_scene()
    {
        using var game = new GameFixture();
        game.BootToLoading();
        game.Frames(120);
        // The shutdown has to come before the check, because the last expected line reports the
        // application ending.
        game.Runtime.Shutdown();

        GameFixture.AssertInOrder(
            GameFixture.Lines,
            "** InitAppSetting - 앱관련 초기 설정. **",
            "정보: AppVersion: ",
            "AppMain.registerGameFlowDelegator:True",
            "AppMain_Game.registerGameFlowDelegator",
            "AppMainBase _ Start",
            "** AppMain.AppRunProcess ** ",
            "** AppMain.FinishedAppRunProcess **",
            "<color=blue> Scene Loading Progress : ",
            "씬: 타입: LOADING, 추가됨",
            "Application ending after ");
    }

    [Fact]
    public void Boot_hides_the_start_scene_roots_once_the_loading_scene_is_in()
    {
        using var game = new GameFixture();
        AppMain shell = game.Runtime.Scenes.FindFirst<AppMain>()!;
        game.BootToLoading();
        game.Frames(3);

        Assert.Equal(GameState.RUN, shell.AppState);
        Assert.Equal(SceneType.LOADING, shell.m_CurrentType);
        Assert.False(shell.ugui_root_object!.ActiveSelf);
        Assert.False(shell.CameraRootObject!.ActiveSelf);
        // The start scene's UI, camera and debug reporter must all be inactive by now, while the
        // AppMain found before the boot is still the one being read.
        Assert.False(shell.DebugReporter!.ActiveSelf);
        Assert.NotNull(SceneManager.inst!.GetScene(SceneType.LOADING));
        Assert.Equal(30, Time.TargetFrameRate);
    }

    [Fact]
    public void Command_line_boots_headless_and_writes_the_log_into_the_data_folder()
    {
        string data = Directory.CreateTempSubdirectory("qh-cli-").FullName;
        string exe = System.IO.Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll");
        // The config path names a file that does not exist in the new folder, so the run takes no
        // values from it.
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { exe, "--headless", "--frames", "60", "--data-dir", data, "--config", System.IO.Path.Combine(data, "none.json") },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        // Output is read to its end before the wait; a child blocked on a full pipe would never
        // exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(0, process.ExitCode);
        Assert.Contains("씬: 타입: LOADING, 추가됨", output, StringComparison.Ordinal);
        Assert.Contains("Application ending after ", output, StringComparison.Ordinal);
        Assert.Contains("씬: 타입: LOADING, 추가됨", File.ReadAllText(System.IO.Path.Combine(data, "log.txt")), StringComparison.Ordinal);
    }
}
