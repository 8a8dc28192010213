using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// The one walk over a canvas that drawing and pointer routing share, so both agree on what is where and on top:
/// depth first in child order, later siblings over earlier ones; inactive objects and disabled graphics are
/// skipped; rectangles are laid out parents first on the way down.
/// </summary>
internal static class UiTree
{
    public static void Collect(Canvas canvas, List<UiNode> into)
    {
        into.Clear();
        canvas.FitToScreen();
        Visit(canvas.Transform, 1f, true, into);
    }

    private static void Visit(Transform transform, float alpha, bool blocks, List<UiNode> into)
    {
        SceneObject obj = transform.SceneObject;
        if (!obj.ActiveSelf)
        {
            return;
        }

        if (obj.GetComponent<AlphaGroup>() is AlphaGroup group && group.Enabled)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksPointer;
        }

        if (obj.GetComponent<UiRect>() is UiRect rect)
        {
            rect.Layout();
            if (obj.GetComponent<UiGraphic>() is UiGraphic graphic && graphic.Enabled)
            {
                into.Add(new UiNode(rect, graphic, alpha, blocks && graphic.CatchesPointer));
            }
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Visit(transform.GetChild(i), alpha, blocks, into);
        }
    }
}
