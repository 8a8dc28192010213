/*
 * Draws flat shapes in world space by sending vertices straight to Rlgl, one Begin/End batch per
 * call. Disc fans triangles round a centre, while Segment only works out four corners and leaves
 * the drawing to Quad. Both drawing methods bind their texture before Begin and set texture 0
 * after End, so the binding does not carry over into later drawing.
 */
using System.Numerics;
using QuokkaHops.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Camera-facing discs, strips and quads in world space, through the native immediate mode.</summary>
internal static class WorldPrimitives
{
    private const int DiscSegments = 12;

    public static void Disc(Vector3 centre, float diameter, Vector3 right, Vector3 up, RlColor color)
    {
        float radius = diameter * 0.5f;
        Rlgl.SetTexture(GpuTextures.White.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The rim starts on the right axis and turns towards up in 30 degree steps: s = 3 lands on
        // centre + up * radius, and s = 12 returns to the start and closes the disc. It is round
        // only if right and up are perpendicular unit vectors.
        Vector3 previous = centre + (right * radius);
        for (int s = 1; s <= DiscSegments; s++)
        {
            float angle = s * 2f * MathF.PI / DiscSegments;
            Vector3 next = centre + (((right * MathF.Cos(angle)) + (up * MathF.Sin(angle))) * radius);
            Vertex(centre);
            Vertex(previous);
            Vertex(next);
            previous = next;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A strip between two points, <paramref name="width"/> wide, turned to face <paramref name="eye"/>.</summary>
    public static void Segment(Vector3 a, Vector3 b, float width, Vector3 eye, Vector3 fallbackSide, RlColor color)
    {
        Vector3 along = b - a;
        // Perpendicular to both the strip and the line from its midpoint to the eye, so the width
        // spreads across the view. The product vanishes when a equals b or the strip points at the
        // eye; normalizing it would then give NaN, so fallbackSide is used, at whatever length it
        // has.
        Vector3 side = Vector3.Cross(along, eye - ((a + b) * 0.5f));
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : fallbackSide;
        side *= width * 0.5f;
        Quad(a - side, b - side, b + side, a + side, new Rectangle(0, 0, 1, 1), GpuTextures.White, color);
    }

    /// <summary>A textured quad; corners in order lower-left, lower-right, upper-right, upper-left of the picture.</summary>
    public static void Quad(Vector3 lowerLeft, Vector3 lowerRight, Vector3 upperRight, Vector3 upperLeft, Rectangle source, Texture2D texture, RlColor color)
    {
        // Pixels become fractions of the texture: X 32 and width 16 in a 128 pixel wide texture
        // give u0 = 0.25 and u1 = 0.375.
        float u0 = source.X / texture.Width;
        float u1 = (source.X + source.Width) / texture.Width;
        float vTop = source.Y / texture.Height;
        float vBottom = (source.Y + source.Height) / texture.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(u0, vBottom);
        Vertex(lowerLeft);
        Rlgl.TexCoord2f(u1, vBottom);
        Vertex(lowerRight);
        Rlgl.TexCoord2f(u1, vTop);
        Vertex(upperRight);
        Rlgl.TexCoord2f(u0, vTop);
        Vertex(upperLeft);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public static Rectangle Source(Sprite? sprite) => sprite is null
        ? new Rectangle(0, 0, 1, 1)
        : new Rectangle(sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
