using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// The game's drawing area in pixels. On the desktop this is the letterboxed portrait area inside the
/// window, not the window itself; without a window it keeps the reference size.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    private static bool s_neverSleep;

    public static int Width { get; private set; } = ReferenceWidth;

    public static int Height { get; private set; } = ReferenceHeight;

    /// <summary>
    /// Keeps a phone's display on. A desktop has no such policy to set, so asking for it only says so
    /// in the log, once per change.
    /// </summary>
    public static bool NeverSleep
    {
        get => s_neverSleep;
        set
        {
            if (s_neverSleep == value)
            {
                return;
            }

            s_neverSleep = value;
            Log.Info(value
                ? "Screen: never sleeps (nothing to set on this platform)"
                : "Screen: may sleep again (nothing to set on this platform)");
        }
    }

    internal static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
