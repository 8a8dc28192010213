using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Desktop.Tests;

internal static class ColorForTests
{
    /// <summary>The 8-bit colour a cleared background of <paramref name="c"/> reads back as.</summary>
    public static Raylib_cs.Color ToRaylibForTest(this Color c) => new(
        (byte)Math.Round(c.R * 255f),
        (byte)Math.Round(c.G * 255f),
        (byte)Math.Round(c.B * 255f),
        (byte)255);
}
