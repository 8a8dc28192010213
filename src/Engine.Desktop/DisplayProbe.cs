using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Checks that an X display answers, offers OpenGL (the GLX extension) and that the OpenGL library loads, before
/// the window is opened: the native window library ends the process with a fault instead of failing when one of
/// them is missing, so the host asks first and can say what to do.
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
            nint connection = OpenDisplay(display);
            if (connection == 0)
            {
                problem = $"display '{display}' does not answer (run under xvfb-run -a, or use --headless)";
                return false;
            }

            bool glx = QueryExtension(connection, "GLX", out _, out _, out _) != 0;
            _ = CloseDisplay(connection);
            if (!glx)
            {
                problem = $"display '{display}' offers no OpenGL (its X server lacks the GLX extension; run under xvfb-run -a, or use --headless)";
                return false;
            }
        }
        catch (DllNotFoundException)
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return false;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            problem = "the OpenGL library (libGL.so.1) is not installed (sudo bash .ci/install-deps, or use --headless)";
            return false;
        }

        NativeLibrary.Free(gl);

        problem = "";
        return true;
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int QueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);
}
