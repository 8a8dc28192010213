namespace QuokkaHops.Engine.Desktop;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record DesktopOptions
{
    public const string DefaultTitle = "Quokka Hops";

    public string Title { get; init; } = DefaultTitle;

    /// <summary>Portrait 9:16 by default; any size works, the picture is letterboxed.</summary>
    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>Run this many frames, then quit as the app quits; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Save the picture of the last frame here as PNG before quitting (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>No sound device is opened; sound goes to the null output.</summary>
    public bool Mute { get; init; }

    /// <summary>The UI font; "Fonts/NotoSansCJK-Subset.otf" under the runtime's assets folder when null.</summary>
    public string? FontPath { get; init; }
}
