/*
 * Tests where UiRect puts its rectangle, from anchors, pivot, position and size through to screen
 * pixels and hit tests. Place builds an element with the given layout, and ScreenRect turns its
 * screen corners into a rectangle to compare. UiWorld gives a 720 x 1280 screen, on which the
 * expected numbers are based until a test resizes it.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.UITests;

public sealed class UiRectTests : IDisposable
{
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Size is added to the span between the anchors. In the last row the width is 720 - 24 = 696
    /// and the height 0 + 26; the top edge lies at 1280 - 12 = 1268, so the lower edge is at 1242.
    /// In the second row the corner is (360 - 50, 640 - 25).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, size -> lower-left corner and size in screen pixels
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10f, 20f), new Vector2(100f, 50f), new Vector2(10f, 20f), new Vector2(100f, 50f) },
        { new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100f, 50f), new Vector2(310f, 615f), new Vector2(100f, 50f) },
        { Vector2.One, Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(100f, 50f), new Vector2(610f, 1220f), new Vector2(100f, 50f) },
        { Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20f, -40f), new Vector2(10f, 20f), new Vector2(700f, 1240f) },
        { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(-24f, 26f), new Vector2(12f, 1242f), new Vector2(696f, 26f) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizePlaceTheRectangleInItsParent(
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Vector2 expectedMin, Vector2 expectedSize)
    {
        UiRect rect = Place(ui.Canvas(), anchorMin, anchorMax, pivot, position, size);

        Rect2D onScreen = ScreenRect(rect);

        AssertNear(expectedMin, onScreen.Min);
        AssertNear(expectedSize, onScreen.Size);
    }

    [Fact]
    public void TheCanvasFitsTheReferenceIntoAnyScreenAndChildrenKeepTheirAnchors()
    {
        Canvas canvas = ui.Canvas();
        UiRect corner = Place(canvas, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(100f, 100f));
        // The smaller ratio sets the scale: 1080 / 720 = 1.5 against 2400 / 1280 = 1.875. The
        // canvas is then 2400 / 1.5 = 1600 units high, and the 100-unit corner takes 150 pixels,
        // starting at 1080 - 150 = 930 and 2400 - 150 = 2250.
        Screen.SetSize(1080, 2400);
        ui.World.Frames(1);

        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(720f, 1600f), canvas.Size);
        AssertNear(new Vector2(930f, 2250f), ScreenRect(corner).Min);
        AssertNear(new Vector2(150f, 150f), ScreenRect(corner).Size);
    }

    [Fact]
    public void MovingTheTransformMovesTheAnchoredPositionWithIt()
    {
        UiRect knob = Place(ui.Canvas(), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(5f, 5f), new Vector2(40f, 40f));
        ui.World.Frames(1);

        // Position and anchored position are two views of one place, so a change to either shows
        // in the other: 5 + 30 = 35 and 5 - 10 = -5.
        knob.Transform.LocalPosition += new Vector3(30f, -10f, 0f);

        Assert.Equal(new Vector2(35f, -5f), knob.AnchoredPosition);
        knob.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector3(0f, 0f, 0f), knob.Transform.LocalPosition);
    }

    [Fact]
    public void ScaledAndTurnedElementsAreHitWhereTheyAreDrawn()
    {
        UiRect rect = Place(ui.Canvas(), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 20f));
        // Scaled to 400 x 20 and turned upright, the element reaches 200 pixels up and down from
        // the centre but only 10 to each side. So 190 above is a hit and 190 to the right is not.
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        rect.Transform.LocalScale = new Vector3(2f, 1f, 1f);

        Assert.True(rect.ContainsScreenPoint(new Vector2(360f, 640f + 190f)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(360f + 190f, 640f)));
        // At zero scale the element has no area, and even its own centre must miss.
        rect.Transform.LocalScale = Vector3.Zero;
        Assert.False(rect.ContainsScreenPoint(new Vector2(360f, 640f)));
    }

    private static UiRect Place(Component parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject("Rect");
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.Size = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the one opposite, which describes the
    /// element only while it is not turned.
    /// </summary>
    private static Rect2D ScreenRect(UiRect rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.ScreenCorners(corners);
        return new Rect2D(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
