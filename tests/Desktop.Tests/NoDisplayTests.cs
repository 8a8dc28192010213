using System.Diagnostics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;

namespace QuokkaHops.Desktop.Tests;

public class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayOpeningSaysSoInsteadOfEndingTheProcess() =>
        AssertRefused(null, "xvfb-run");

    /// <summary>An X server without OpenGL used to end the process in the window library with a native fault.</summary>
    [Fact]
    public void ADisplayWithoutOpenGlIsRefusedWithAMessageInsteadOfANativeFault()
    {
        using Process server = StartServerWithoutGlx(out string display);
        try
        {
            AssertRefused(display, "GLX");
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    private static void AssertRefused(string? display, string hint)
    {
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        SetDisplay(display);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = root, DataFolder = Path.Combine(root, "data") });
            var error = Assert.Throws<InvalidOperationException>(() => DesktopHost.Open(runtime, new DesktopOptions { Mute = true }));
            Assert.Contains(hint, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            SetDisplay(before);
            if (Directory.Exists(root))
            {
                Directory.Delete(root, recursive: true);
            }
        }
    }

    /// <summary>The window library reads the native environment, the probe the managed one: both change.</summary>
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null)
        {
            NativeEnvironment.Unset("DISPLAY");
        }
        else
        {
            NativeEnvironment.Set("DISPLAY", display);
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
