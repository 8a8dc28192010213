/*
 * Draws canvases in pixel coordinates with the origin at the bottom left and depth testing off, so
 * later elements cover earlier ones. For each node, Draw loads its screen corners into the shared
 * corners array, which DrawImage (through Vertex) and DrawLabel then read. Images become triangle
 * fans here, while labels are handed to the TextRenderer.
 */
using System.Numerics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using Raylib_cs;
using Image = QuokkaHops.Engine.UI.Image;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Draws the canvases over the cameras' picture, in the order the UI event system hit-tests them.</summary>
internal sealed class UiRenderer(GpuTextures textures, TextRenderer text)
{
    private readonly List<Canvas> canvases = [];
    private readonly List<UiNode> nodes = [];
    private readonly List<Vector2> fan = [];
    /// <summary>
    /// Holds the current node only. Corner 0 to 1 is the element's width edge and 0 to 3 its height
    /// edge, which Vertex relies on.
    /// </summary>
    private readonly Vector2[] corners = new Vector2[4];

    public void Draw(RenderRegistry registry, int width, int height)
    {
        // Anything still batched was meant for the previous viewport and matrices, so it is drawn
        // before they change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();

        registry.SortedCanvases(canvases);
        foreach (Canvas canvas in canvases)
        {
            UiTree.Collect(canvas, nodes);
            foreach (UiNode node in nodes)
            {
                node.Rect.ScreenCorners(corners);
                switch (node.Graphic)
                {
                    case Image image:
                        DrawImage(image, node.GroupAlpha);
                        break;
                    case Label label:
                        DrawLabel(label, node.Rect, node.GroupAlpha);
                        break;
                }
            }
        }

        Rlgl.DrawRenderBatchActive();
    }

    private void DrawImage(Image image, float alpha)
    {
        Rendering.Color c = image.Color;
        Raylib_cs.Color color = c.WithAlpha(c.A * alpha).ToRaylib();
        // Checked after conversion to bytes, so an alpha that ends up as 0 is skipped as well.
        // Group alpha multiplies the image's own: 0.8 in a group at 0.5 gives 0.4.
        if (color.A == 0)
        {
            return;
        }

        ImageFill.Build(image.FillMethod, image.FillAmount, image.FillOrigin, image.FillClockwise, fan);
        // Fewer than three points enclose no area, so there is nothing to draw.
        if (fan.Count < 3)
        {
            return;
        }

        Texture2D texture = textures.Get(image.Sprite?.Texture);
        Rectangle source = WorldPrimitives.Source(image.Sprite);
        // The batch starts a new draw (with the default texture) whenever the mode changes, and a texture change
        // inside a fresh draw can inherit a stale mode; flushing around each image keeps its texture and triangles
        // its own.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The triangles share point 0: five points give (0, 1, 2), (0, 2, 3) and (0, 3, 4).
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            Vertex(fan[0], source, texture);
            Vertex(fan[i], source, texture);
            Vertex(fan[i + 1], source, texture);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>A point of the unit square, placed on the element's (possibly turned) corners.</summary>
    private void Vertex(Vector2 unit, Rectangle source, Texture2D texture)
    {
        // The unit point picks both the texel and the place on screen, so a partly filled image is
        // cut off rather than squeezed. With source.X 32, width 16 and a texture 64 wide, unit.X
        // 0.5 gives 40 / 64 = 0.625. The y part is flipped because the source counts from the top.
        Rlgl.TexCoord2f(
            (source.X + (unit.X * source.Width)) / texture.Width,
            (source.Y + ((1f - unit.Y) * source.Height)) / texture.Height);
        Vector2 p = corners[0] + ((corners[1] - corners[0]) * unit.X) + ((corners[3] - corners[0]) * unit.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawLabel(Label label, UiRect rect, float alpha)
    {
        if (label.Text.Length == 0)
        {
            return;
        }

        // Text is laid out in the upright box around the corners, so it does not turn with the
        // element.
        Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        float width = rect.Width;
        // The scale comes from the width edge's length, which turning does not change: 200 units
        // shown over 300 pixels give 1.5, so font size 24 is drawn at 36. A rectangle without
        // width falls back to 1 instead of dividing by zero.
        float pixelsPerUnit = width > 0f ? Vector2.Distance(corners[0], corners[1]) / width : 1f;
        text.Draw(label, new Rect2D(min.X, min.Y, max.X - min.X, max.Y - min.Y), label.FontSize * pixelsPerUnit, alpha);
    }
}
