using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The rectangle of a UI element, in canvas units, placed in its parent's rectangle by anchors.
/// <para>
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> (0..1 of the parent) mark where the element hangs; when they
/// are equal, <see cref="Size"/> is the element's size, otherwise it is added to the span between them.
/// <see cref="Pivot"/> (0..1 of the element) is the point that sits at <see cref="AnchoredPosition"/> from the
/// anchors, and the point the element scales and turns about.
/// </para>
/// <para>
/// The element's transform follows: its local position is kept at the pivot's place, so world positions of UI
/// elements are screen pixels. Moving the transform directly (a tween of the local position, a joystick knob)
/// moves the anchored position with it.
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    private static readonly Vector2 s_half = new(0.5f);

    [Stored]
    private Vector2 anchorMin = s_half;

    [Stored]
    private Vector2 anchorMax = s_half;

    [Stored]
    private Vector2 pivot = s_half;

    [Stored]
    private Vector2 anchoredPosition;

    [Stored]
    private Vector2 size = new(100f, 100f);

    private Vector2 written;
    private bool hasWritten;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            anchorMin = value;
            Runtime.StructureChanged();
            Layout();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            anchorMax = value;
            Runtime.StructureChanged();
            Layout();
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            pivot = value;
            Runtime.StructureChanged();
            Layout();
        }
    }

    /// <summary>Where the pivot sits, relative to the anchors, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeTransformMove();
            return anchoredPosition;
        }

        set
        {
            // A move changes no size: placed here at once, it is what a walk would do, and the kept walk lays a
            // moved rectangle out again on its own, so no new walk is needed.
            TakeTransformMove();
            anchoredPosition = value;
            Layout();
        }
    }

    /// <summary>The size, or with spread anchors what is added to the span between them.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Runtime.StructureChanged();
            Layout();
        }
    }

    /// <summary>The nearest UI rectangle above this one, or null for a canvas root.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<UiRect>() is UiRect rect)
                {
                    return rect;
                }
            }

            return null;
        }
    }

    /// <summary>The element's width and height in canvas units.</summary>
    public Vector2 RectSize
    {
        get
        {
            UiRect? parent = ParentRect;
            return parent is null ? size : (parent.RectSize * (anchorMax - anchorMin)) + size;
        }
    }

    public float Width => RectSize.X;

    public float Height => RectSize.Y;

    /// <summary>The rectangle in the element's own space: the pivot is at the origin.</summary>
    public Rect2D LocalRect
    {
        get
        {
            Vector2 s = RectSize;
            return new Rect2D(-pivot.X * s.X, -pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The four corners in screen pixels: lower-left, lower-right, upper-right, upper-left.</summary>
    public void ScreenCorners(Span<Vector2> corners)
    {
        Rect2D r = LocalRect;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        corners[0] = ToScreen(new Vector2(r.X, r.Y), m);
        corners[1] = ToScreen(new Vector2(r.X + r.Width, r.Y), m);
        corners[2] = ToScreen(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = ToScreen(new Vector2(r.X, r.Y + r.Height), m);
    }

    /// <summary>Whether a screen pixel lies inside the element, however it is scaled or turned.</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-12f || !Matrix4x4.Invert(m, out Matrix4x4 inverse))
        {
            return false;
        }

        Vector3 local = Vector3.Transform(new Vector3(screen, 0f), inverse);
        return LocalRect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Makes this the root rectangle of a canvas of the given size; the canvas places the transform.</summary>
    internal void SetRoot(Vector2 canvasSize)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.Zero;
        pivot = s_half;
        size = canvasSize;
    }

    /// <summary>Puts the transform at the pivot's place in its parent's rectangle, as it stands now.</summary>
    internal void Layout()
    {
        if (ParentRect is UiRect parent)
        {
            Layout(parent, parent.RectSize);
        }
    }

    /// <summary>
    /// Puts the transform at the pivot's place in <paramref name="parent"/> (of size <paramref name="parentSize"/>;
    /// null for a canvas root) and returns this rectangle's size. The UI walks call it parents first every frame.
    /// </summary>
    internal Vector2 Layout(UiRect? parent, Vector2 parentSize)
    {
        if (parent is null)
        {
            return size;
        }

        TakeTransformMove();
        Vector2 parentMin = -parent.pivot * parentSize;
        Vector2 span = parentSize * (anchorMax - anchorMin);
        Vector2 place = parentMin + (parentSize * anchorMin) + (span * pivot) + anchoredPosition;
        Vector3 local = Transform.LocalPosition;
        if (local.X != place.X || local.Y != place.Y)
        {
            Transform.LocalPosition = new Vector3(place, local.Z);
        }

        written = place;
        hasWritten = true;
        return span + size;
    }

    private static Vector2 ToScreen(Vector2 local, Matrix4x4 m)
    {
        Vector3 w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Carries a direct move of the transform since the last layout over into the anchored position.</summary>
    private void TakeTransformMove()
    {
        if (!hasWritten)
        {
            return;
        }

        Vector3 local = Transform.LocalPosition;
        var now = new Vector2(local.X, local.Y);
        if (now != written)
        {
            anchoredPosition += now - written;
            written = now;
        }
    }
}
