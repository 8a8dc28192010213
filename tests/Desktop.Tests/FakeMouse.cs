using System.Runtime.InteropServices;

namespace QuokkaHops.Desktop.Tests;

/// <summary>
/// Real mouse events for the window under the virtual display, through the X server's test extension: the window
/// library receives them as it would from a mouse.
/// </summary>
internal static partial class FakeMouse
{
    private const uint LeftButton = 1;

    /// <summary>Moves to (x, y) on the screen and clicks the left button at once, so press and release both reach the window before its next poll.</summary>
    public static void Click(int x, int y) => Send(x, y, true, false);

    public static void Press(int x, int y) => Send(x, y, true);

    public static void Release(int x, int y) => Send(x, y, false);

    private static void Send(int x, int y, params bool[] downs)
    {
        nint display = OpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0");
        Assert.NotEqual(0, display);
        try
        {
            _ = FakeMotion(display, -1, x, y, 0);
            foreach (bool down in downs)
            {
                _ = FakeButton(display, LeftButton, down ? 1 : 0, 0);
            }

            _ = Sync(display, 0);
        }
        finally
        {
            _ = CloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint OpenDisplay(string name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int CloseDisplay(nint display);

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int Sync(nint display, int discard);

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeButtonEvent")]
    private static partial int FakeButton(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeMotionEvent")]
    private static partial int FakeMotion(nint display, int screen, int x, int y, ulong delay);
}
