/*
 * Runs a test scene in a real window. RunWindow prepares the folders, opens the runtime and then
 * the host, builds the scene and runs it to the end; its caller owns the root folder and deletes
 * it. Render wraps this with a fresh folder and a screenshot, loading the picture into memory
 * before the folder is removed.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Desktop.Tests;

/// <summary>
/// A runtime in a real window over temporary folders: build the scene in <paramref name="build"/>, run a few
/// frames with the desktop host and read back its screenshot.
/// </summary>
public static class WindowRig
{
    public static string FontPath => Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "NotoSansCJK-Subset.otf");

    public static Picture Render(Action<Runtime> build, int frames = 3, int width = 540, int height = 960)
    {
        string root = Path.Combine(Path.GetTempPath(), "quokka-desktop-tests", Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(root, "shot.png");
        try
        {
            RunWindow(root, build, new DesktopOptions
            {
                WindowWidth = width,
                WindowHeight = height,
                Frames = frames,
                ScreenshotPath = shot,
                Mute = true,
                FontPath = FontPath,
            });
            return Picture.Load(shot);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    public static int RunWindow(string root, Action<Runtime> build, DesktopOptions options)
    {
        Directory.CreateDirectory(Path.Combine(root, "Assets"));
        // The log ring is shared between runs, so it is emptied here to let a test count only its
        // own messages.
        Log.Ring.Clear();
        using var runtime = new Runtime(new RuntimeOptions
        {
            AssetsFolder = Path.Combine(root, "Assets"),
            DataFolder = Path.Combine(root, "Data"),
        });
        // This static switch must be set before Open, which is where the window is obtained.
        DesktopHost.ReuseWindow = true;
        using DesktopHost host = DesktopHost.Open(runtime, options);
        // The scene is built once the host is open and before the first frame runs.
        build(runtime);
        return host.Run();
    }
}
