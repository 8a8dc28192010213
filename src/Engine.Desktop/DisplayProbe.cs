using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Checks that an X display answers, offers OpenGL (the GLX extension), before
/// the window is opened: the native window library ends the process with a fault instead of failing when one of
/// them is missing, so the host asks first and can say what to do.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Asks the display. On success <paramref name="connection"/> stays open: hand it to <see cref="Release"/> once
    /// the window is open. A virtual X server resets when its last client leaves and refuses connections meanwhile,
    /// so closing the probe's connection before the window library connects could make the window fail to open.
    /// </summary>
    public static bool TryConnect(out string problem, out nint connection)
    {
        connection = 0;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display: DISPLAY is not set (run under xvfb-run -a, or use --headless)";
            return false;
        }

        try
        {
            connection = OpenDisplay(display);
            if (connection == 0)
            {
                problem = $"display '{display}' does not answer (run under xvfb-run -a, or use --headless)";
                return false;
            }

            if (QueryExtension(connection, "GLX", out _, out _, out _) == 0)
            {
                Release(connection);
                connection = 0;
                problem = $"display '{display}' offers no OpenGL (its X server lacks the GLX extension; run under xvfb-run -a, or use --headless)";
                return false;
            }
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }

        problem = "";
        return true;
    }

    public static void Release(nint connection)
    {
        if (connection != 0)
        {
            _ = CloseDisplay(connection);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int QueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
