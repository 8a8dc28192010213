/*
 * Draws screen rectangles through rlgl, with Solid and Outline both ending in Textured.
 * Coordinates are pixels with y upwards, so the caller must have set a matching projection first,
 * as UiRenderer.Draw does.
 */
using System.Numerics;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Axis-aligned textured quads in y-up pixel space, batched by the native immediate mode.</summary>
internal static class Quads
{
    public static void Textured(Texture2D texture, Rectangle source, Vector2 min, Vector2 max, Raylib_cs.Color color)
    {
        float u0 = source.X / texture.Width;
        float u1 = (source.X + source.Width) / texture.Width;
        // Source rectangles count from the texture's top row while the screen's y grows upwards,
        // so vTop goes with max.Y and vBottom with min.Y; swapping them would turn the picture
        // upside down.
        float vTop = source.Y / texture.Height;
        float vBottom = (source.Y + source.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, vBottom);
        Rlgl.Vertex2f(min.X, min.Y);
        Rlgl.TexCoord2f(u1, vBottom);
        Rlgl.Vertex2f(max.X, min.Y);
        Rlgl.TexCoord2f(u1, vTop);
        Rlgl.Vertex2f(max.X, max.Y);
        Rlgl.TexCoord2f(u0, vTop);
        Rlgl.Vertex2f(min.X, max.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static void Solid(Vector2 min, Vector2 max, Raylib_cs.Color color) =>
        Textured(GpuTextures.White, new Rectangle(0, 0, 1, 1), min, max, color);

    /// <summary>A rectangle's outline <paramref name="thickness"/> pixels wide, drawn inside it.</summary>
    public static void Outline(Vector2 min, Vector2 max, float thickness, Raylib_cs.Color color)
    {
        // The top and bottom bars take the full width and the side bars stop short of them, so no
        // corner is blended twice in a see-through colour. A 10 by 10 box with thickness 1 gets
        // sides 8 high. Thickness should not exceed half the shorter side.
        Solid(min, new Vector2(max.X, min.Y + thickness), color);
        Solid(new Vector2(min.X, max.Y - thickness), max, color);
        Solid(new Vector2(min.X, min.Y + thickness), new Vector2(min.X + thickness, max.Y - thickness), color);
        Solid(new Vector2(max.X - thickness, min.Y + thickness), new Vector2(max.X, max.Y - thickness), color);
    }
}
