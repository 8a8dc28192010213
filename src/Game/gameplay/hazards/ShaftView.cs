using System.Numerics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Whether a point has left the part of the shaft the game camera shows for good. The camera never moves and the
/// level only scrolls down, so what is past a side edge or below the bottom never comes back; above the top,
/// a point more than two view heights up is treated as gone too (a fast climb scrolls less than that into view
/// before a sideways bullet has crossed the shaft).
/// </summary>
public static class ShaftView
{
    /// <summary>How far past an edge a point may be, in half view sizes, before it is gone (a bullet's width and then some).</summary>
    private const float Margin = 0.2f;

    /// <summary>Normalised height above the view's centre beyond which a point is gone: the top edge (1) plus two view heights (2 each).</summary>
    private const float Above = 5f;

    /// <param name="worldToClip">The camera's world-to-clip matrix, taken once for all the points of a check.</param>
    public static bool HasLeft(in Matrix4x4 worldToClip, Vector3 position)
    {
        Vector4 clip = Vector4.Transform(new Vector4(position, 1f), worldToClip);
        if (clip.W <= 0f)
        {
            return true;
        }

        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return MathF.Abs(x) > 1f + Margin || y < -1f - Margin || y > Above;
    }
}
