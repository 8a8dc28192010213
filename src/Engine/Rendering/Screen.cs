using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// The game's drawing area in pixels. On the desktop this is the letterboxed portrait area inside the
/// window, not the window itself; without a window it keeps the reference size. Each runtime has its own.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 720;
    public const int ReferenceHeight = 1280;

    private static readonly RunLocal<Area> s_area = new(() => new Area());

    /// <summary>The drawing area's width; the reference width between runs.</summary>
    public static int Width => s_area.TryGetValue(out Area? area) ? area.Width : ReferenceWidth;

    public static int Height => s_area.TryGetValue(out Area? area) ? area.Height : ReferenceHeight;

    /// <summary>
    /// Keeps a phone's display on. A desktop has no such policy to set, so asking for it only says so
    /// in the log, once per change.
    /// </summary>
    public static bool NeverSleep
    {
        get => s_area.TryGetValue(out Area? area) && area.NeverSleep;
        set
        {
            Area area = s_area.Value;
            if (area.NeverSleep == value)
            {
                return;
            }

            area.NeverSleep = value;
            Log.Info(value
                ? "Screen: never sleeps (nothing to set on this platform)"
                : "Screen: may sleep again (nothing to set on this platform)");
        }
    }

    /// <summary>The host's drawing area; while a tape plays, the recorded area holds instead.</summary>
    internal static void SetSize(int width, int height)
    {
        if (Runtime.CurrentOrNull?.Tape is { IsPlaying: true })
        {
            return;
        }

        ApplyTapeSize(width, height);
    }

    internal static void ApplyTapeSize(int width, int height)
    {
        Area area = s_area.Value;
        area.Width = Math.Max(1, width);
        area.Height = Math.Max(1, height);
    }

    /// <summary>One run's drawing area and sleep policy.</summary>
    private sealed class Area
    {
        public int Width = ReferenceWidth;

        public int Height = ReferenceHeight;

        public bool NeverSleep;
    }
}
