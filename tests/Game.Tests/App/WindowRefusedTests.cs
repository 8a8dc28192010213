using System.Diagnostics;

namespace QuokkaHops.Game.Tests.App;

/// <summary>A window that cannot open ends the game with the launcher's clear message and exit code, never a native fault.</summary>
public sealed class WindowRefusedTests
{
    /// <summary>An X server without OpenGL used to end the game inside the window library with a segmentation fault.</summary>
    [Fact]
    public async Task A_display_without_opengl_gives_the_message_and_exit_code_2()
    {
        using Process server = StartServerWithoutGlx(out string display);
        string data = Directory.CreateTempSubdirectory("qh-noglx-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList =
                {
                    Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"),
                    "--frames", "5", "--mute", "--data-dir", data, "--config", Path.Combine(data, "none.json"),
                },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment["DISPLAY"] = display;
            using Process game = Process.Start(start)!;
            Task<string> stderr = game.StandardError.ReadToEndAsync();
            string output = await game.StandardOutput.ReadToEndAsync() + await stderr;
            await game.WaitForExitAsync();

            Assert.True(game.ExitCode == 2, $"exit code {game.ExitCode}:\n{output}");
            Assert.Contains("GLX", output, StringComparison.Ordinal);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A virtual X server without the GLX extension, on a display number it picks itself.</summary>
    private static Process StartServerWithoutGlx(out string display)
    {
        var start = new ProcessStartInfo("Xvfb", "-displayfd 1 -extension GLX -screen 0 320x240x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        string? number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not report its display");
        display = ":" + number!.Trim();
        return server;
    }
}
