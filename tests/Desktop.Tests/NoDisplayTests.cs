/*
 * Checks that opening the desktop host with no DISPLAY variable throws an
 * InvalidOperationException whose message mentions xvfb-run, so the caller gets a hint rather than
 * a dead process.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;

namespace QuokkaHops.Desktop.Tests;

public class NoDisplayTests
{
    [Fact]
    public void WithoutADisplayOpeningSaysSoInsteadOfEndingTheProcess()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("DISPLAY", null);
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = root, DataFolder = Path.Combine(root, "data") });
            var error = Assert.Throws<InvalidOperationException>(() => DesktopHost.Open(runtime, new DesktopOptions { Mute = true }));
            Assert.Contains("xvfb-run", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            // The variable is shared by the whole test process, so it goes back even when an
            // assertion fails; later tests that open a window depend on it.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Directory.Delete(root, recursive: true);
        }
    }
}
