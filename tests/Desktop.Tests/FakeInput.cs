using System.Runtime.InteropServices;

namespace QuokkaHops.Desktop.Tests;

/// <summary>
/// Real key and mouse events for the window under the virtual display, through the X server's test extension: the
/// window library receives them as it would from a keyboard and a mouse.
/// </summary>
internal static partial class FakeInput
{
    public const ulong F12 = 0xffc9;
    public const ulong Space = 0x0020;

    private const uint LeftButton = 1;

    /// <summary>Presses and releases the key at once, so both reach the window before its next poll.</summary>
    public static void Tap(ulong keysym) => Keys((keysym, true), (keysym, false));

    public static void Press(ulong keysym) => Keys((keysym, true));

    public static void Release(ulong keysym) => Keys((keysym, false));

    /// <summary>Clicks the left button at (x, y) on the screen at once, so press and release both reach the window before its next poll.</summary>
    public static void Click(int x, int y) => Send(display => Button(display, x, y, true, false));

    public static void PressButton(int x, int y) => Send(display => Button(display, x, y, true));

    public static void ReleaseButton(int x, int y) => Send(display => Button(display, x, y, false));

    private static void Keys(params (ulong Keysym, bool Down)[] events) => Send(display =>
    {
        // With no window manager the keyboard follows the pointer: put it over the window.
        _ = FakeMotion(display, -1, 100, 100, 0);
        foreach ((ulong keysym, bool down) in events)
        {
            _ = FakeKey(display, KeysymToKeycode(display, keysym), down ? 1 : 0, 0);
        }
    });

    private static void Button(nint display, int x, int y, params bool[] downs)
    {
        _ = FakeMotion(display, -1, x, y, 0);
        foreach (bool down in downs)
        {
            _ = FakeButton(display, LeftButton, down ? 1 : 0, 0);
        }
    }

    private static void Send(Action<nint> events)
    {
        nint display = OpenDisplay(Environment.GetEnvironmentVariable("DISPLAY") ?? ":0");
        Assert.NotEqual(0, display);
        try
        {
            events(display);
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

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeButtonEvent")]
    private static partial int FakeButton(nint display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6", EntryPoint = "XTestFakeMotionEvent")]
    private static partial int FakeMotion(nint display, int screen, int x, int y, ulong delay);
}
