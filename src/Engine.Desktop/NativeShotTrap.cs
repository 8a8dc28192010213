using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The window library has its own F12 capture, which cannot be switched off: at the end of a frame in which F12
/// went down it writes "screenshotNNN.png" into the working directory it saw when the window opened (overwriting
/// what is there). The window is opened with a throw-away folder of this process as the working directory, and the
/// folder is emptied after such a frame, so the only screenshot is the game's own in the data folder.
/// </summary>
internal static class NativeShotTrap
{
    private static string Folder => Path.Combine(Path.GetTempPath(), $"quokka-native-shots-{Environment.ProcessId}");

    public static void InitWindow(int width, int height, string title)
    {
        Directory.CreateDirectory(Folder);
        string previous = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(Folder);
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            Directory.SetCurrentDirectory(previous);
        }
    }

    /// <summary>After the frame's end: removes the window library's own capture of an F12 press.</summary>
    public static void AfterFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && Directory.Exists(Folder))
        {
            foreach (string file in Directory.GetFiles(Folder))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>When the window closes.</summary>
    public static void Remove()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left in the temp folder, which the system cleans.
        }
    }
}
