/*
 * Checks the polygon that ImageFill.Build writes for a partly filled image, in a square running
 * from 0 to 1 on both axes. The first theory measures the polygon's area through FanArea and
 * expects it to equal the fill amount, with 1.5 held to 1. The other tests look at where the
 * polygon lies for a given origin and direction.
 */
using System.Numerics;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.UITests;

public class ImageFillTests
{
    [Theory]
    [InlineData(ImageFillMethod.None, 0.3f, 1f)]
    [InlineData(ImageFillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(ImageFillMethod.Vertical, 0.75f, 0.75f)]
    [InlineData(ImageFillMethod.Radial, 0.25f, 0.25f)]
    [InlineData(ImageFillMethod.Radial, 0.5f, 0.5f)]
    [InlineData(ImageFillMethod.Radial, 0.625f, 0.625f)]
    [InlineData(ImageFillMethod.Radial, 1f, 1f)]
    [InlineData(ImageFillMethod.Radial, 0f, 0f)]
    [InlineData(ImageFillMethod.Horizontal, 1.5f, 1f)]
    public void TheFilledShareOfTheImageIsTheFillAmount(ImageFillMethod method, float amount, float expectedArea)
    {
        Assert.Equal(expectedArea, FanArea(method, amount, origin: 0, clockwise: true), 4);
    }

    [Theory]
    [InlineData(0, true, 0.75f, 0.75f)]
    [InlineData(0, false, 0.25f, 0.75f)]
    [InlineData(1, true, 0.75f, 0.25f)]
    [InlineData(2, true, 0.25f, 0.25f)]
    public void AQuarterRadialFillStartsAtItsOriginAndTurnsItsWay(int origin, bool clockwise, float centreX, float centreY)
    {
        var fan = new List<Vector2>();
        ImageFill.Build(ImageFillMethod.Radial, 0.25f, origin, clockwise, fan);

        Vector2 mean = Vector2.Zero;
        foreach (Vector2 p in fan)
        {
            mean += p;
        }

        mean /= fan.Count;
        // Only the side of the middle is compared on each axis, so the expected centre need not be
        // exact. A quarter with the corners (0.5, 0.5), (0.5, 1), (1, 1) and (1, 0.5) averages to
        // (0.75, 0.75).
        Assert.True(MathF.Sign(mean.X - 0.5f) == MathF.Sign(centreX - 0.5f) && MathF.Sign(mean.Y - 0.5f) == MathF.Sign(centreY - 0.5f), $"fill sits around {mean}");
    }

    [Fact]
    public void AHorizontalFillFromTheRightKeepsTheRightEdge()
    {
        var fan = new List<Vector2>();
        ImageFill.Build(ImageFillMethod.Horizontal, 0.25f, origin: 1, clockwise: true, fan);

        Assert.Equal(0.75f, fan.Min(p => p.X), 5);
        Assert.Equal(1f, fan.Max(p => p.X), 5);
    }

    /// <summary>
    /// Sums the triangles between the first point and each following pair, so the winding does not
    /// matter. Fewer than three points give 0.
    /// </summary>
    private static float FanArea(ImageFillMethod method, float amount, int origin, bool clockwise)
    {
        var fan = new List<Vector2>();
        ImageFill.Build(method, amount, origin, clockwise, fan);
        float area = 0f;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vector2 a = fan[i] - fan[0];
            Vector2 b = fan[i + 1] - fan[0];
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }

        return area;
    }
}
