using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Checks that an X display answers before the window is opened: the native window library ends the process
/// instead of failing when there is none, so the host asks first and can say what to do.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool TryConnect(out string problem)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set (run under xvfb-run -a, or use --headless)";
            return false;
        }

        try
        {
            nint connection = OpenDisplay(0);
            if (connection == 0)
            {
                problem = $"display '{display}' does not answer (run under xvfb-run -a, or use --headless)";
                return false;
            }

            _ = CloseDisplay(connection);
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }

        problem = "";
        return true;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay")]
    private static partial nint OpenDisplay(nint name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
