/*
 * Checks how a 9:16 game area is fitted into a window and how window positions map into it.
 */
using System.Numerics;
using QuokkaHops.Engine.Desktop;

namespace QuokkaHops.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// For 800 x 900, the width is 900 * 9 / 16 = 506.25, taken as 506, leaving (800 - 506) / 2 =
    /// 147 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(800, 900, 147, 0, 506, 900)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    public void FitsTheLargestPortraitAreaCentred(int windowW, int windowH, int x, int y, int w, int h) =>
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(windowW, windowH));

    [Fact]
    public void WindowPixelsBecomeGamePixelsFromTheAreasLowerLeft()
    {
        Letterbox area = Letterbox.Fit(800, 900);
        Assert.Equal(new Vector2(0f, 900f), area.ToScreen(147f, 0f));
        Assert.Equal(new Vector2(506f, 0f), area.ToScreen(653f, 900f));
    }
}
