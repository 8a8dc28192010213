using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A line through a list of points, drawn as a camera-facing strip <see cref="Width"/> world units wide.
/// Points are in world space unless <see cref="WorldSpace"/> is off, then in the object's local space.
/// </summary>
public sealed class LineView : Component
{
    [Stored]
    private List<Vector3> points = [];

    [Stored]
    private float width = 0.1f;

    [Stored]
    private Color color = Color.White;

    [Stored]
    private LineStyle style = LineStyle.Solid;

    [Stored]
    private bool worldSpace = true;

    public float Width
    {
        get => width;
        set => width = Math.Max(0f, value);
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public LineStyle Style
    {
        get => style;
        set => style = value;
    }

    public bool WorldSpace
    {
        get => worldSpace;
        set => worldSpace = value;
    }

    /// <summary>How many points are drawn; growing it adds points at the origin.</summary>
    public int PointCount
    {
        get => points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < points.Count)
            {
                points.RemoveRange(value, points.Count - value);
            }

            while (points.Count < value)
            {
                points.Add(Vector3.Zero);
            }
        }
    }

    public Vector3 GetPoint(int index) => points[index];

    public void SetPoint(int index, Vector3 point) => points[index] = point;

    /// <summary>Sets the first <see cref="PointCount"/> points from <paramref name="source"/>; extra ones are ignored.</summary>
    public void SetPoints(IReadOnlyList<Vector3> source)
    {
        int count = Math.Min(source.Count, points.Count);
        for (int i = 0; i < count; i++)
        {
            points[i] = source[i];
        }
    }

    /// <summary>A point in world space, whatever <see cref="WorldSpace"/> says.</summary>
    public Vector3 WorldPoint(int index) => worldSpace ? points[index] : Transform.TransformPoint(points[index]);

    protected override void OnEnabled() => RenderRegistry.Current.Lines.Add(this);

    protected override void OnDisabled() => RenderRegistry.Current.Lines.Remove(this);
}
