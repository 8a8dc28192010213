using System.Runtime.InteropServices;

namespace QuokkaHops.Desktop.Tests;

/// <summary>
/// Real key events for the window under the virtual display, through the X server's test extension: the window
/// library receives them as it would from a keyboard.
/// </summary>
internal static partial class FakeKeyboard
{
    public const ulong F12 = 0xffc9;
    public const ulong Space = 0x0020;

    /// <summary>Presses and releases the key at once, so both reach the window before its next poll.</summary>
    public static void Tap(ulong keysym) => Send((keysym, true), (keysym, false));

    public static void Press(ulong keysym) => Send((keysym, true));

    public static void Release(ulong keysym) => Send((keysym, false));

    private static void Send(params (ulong Keysym, bool Down)[] events)
    {
        nint display = OpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0");
        Assert.NotEqual(0, display);
        try
        {
            // With no window manager the keyboard follows the pointer: put it over the window.
            _ = FakeMotion(display, -1, 100, 100, 0);
            foreach ((ulong keysym, bool down) in events)
            {
                _ = FakeKey(display, KeysymToKeycode(display, keysym), down ? 1 : 0, 0);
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

    [LibraryImport("libX11.so.6", EntryPoint = "XKeysymToKeycode")]
    private static partial byte KeysymToKeycode(nint display, ulong keysym);

    [LibraryImport("libX11.so.6", EntryPoint = "XSync")]
    private static partial int Sync(nint display, int discard);

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeKeyEvent")]
    private static partial int FakeKey(nint display, uint keycode, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeMotionEvent")]
    private static partial int FakeMotion(nint display, int screen, int x, int y, ulong delay);
}
