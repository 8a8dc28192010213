using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The one walk over a canvas that drawing and pointer routing share, so both agree on what is where and on top:
/// depth first in child order, later siblings over earlier ones; inactive objects and disabled graphics are
/// skipped; rectangles are laid out parents first on the way down, each in the rectangle the walk came through.
/// </summary>
internal static class UiTree
{
    /// <summary>
    /// Lays the canvas out and lists its elements into <paramref name="into"/>; with <paramref name="placed"/>, also
    /// each laid-out rectangle with its transform's version once placed (a changed version means it moved since).
    /// </summary>
    public static void Collect(Canvas canvas, List<UiNode> into, List<PlacedRect>? placed = null)
    {
        into.Clear();
        canvas.FitToScreen();
        Visit(canvas.Transform, 1f, true, null, default, into, placed);
    }

    private static void Visit(Transform transform, float alpha, bool blocks, UiRect? parentRect, Vector2 parentSize, List<UiNode> into, List<PlacedRect>? placed)
    {
        SceneObject obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        FindParts(obj, out AlphaGroup? group, out UiRect? rect, out UiGraphic? graphic);
        if (group is not null && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
        }

        if (rect is not null)
        {
            UiRect? outer = parentRect;
            Vector2 outerSize = parentSize;
            parentSize = rect.Layout(outer, outerSize);
            parentRect = rect;
            placed?.Add(new PlacedRect(rect, outer, outerSize, transform.Version));
            if (graphic is not null && graphic.Enabled)
            {
                into.Add(new UiNode(rect, graphic, alpha, blocks && graphic.CatchesPointer));
            }
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i), alpha, blocks, parentRect, parentSize, into, placed);
        }
    }

    /// <summary>The first live alpha group, rectangle and graphic of an object, in one look at its components.</summary>
    private static void FindParts(SceneObject obj, out AlphaGroup? group, out UiRect? rect, out UiGraphic? graphic)
    {
        group = null;
        rect = null;
        graphic = null;
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsAlive)
            {
                continue;
            }

            switch (c)
            {
                case UiRect r:
                    rect ??= r;
                    break;
                case UiGraphic g:
                    graphic ??= g;
                    break;
                case AlphaGroup a:
                    group ??= a;
                    break;
            }
        }
    }
}
