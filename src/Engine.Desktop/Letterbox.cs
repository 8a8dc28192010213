namespace QuokkaHops.Engine.Desktop;

/// <summary>The largest 9:16 area centred in the window; the bars beside or above it stay black.</summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int width = windowWidth;
        int height = (int)Math.Round(windowWidth * (double)AspectHeight / AspectWidth);
        if (height > windowHeight)
        {
            height = windowHeight;
            width = Math.Max(1, (int)Math.Round(windowHeight * (double)AspectWidth / AspectHeight));
        }

        return new Letterbox((windowWidth - width) / 2, (windowHeight - height) / 2, width, height);
    }

    /// <summary>
    /// A window position (origin top-left, y down) in game screen pixels (origin bottom-left of the area, y up).
    /// </summary>
    public System.Numerics.Vector2 ToScreen(float windowX, float windowY) =>
        new(windowX - X, Height - (windowY - Y));
}
