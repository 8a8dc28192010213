using System.Numerics;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// Unclamped straight-line blends for the value types tweens support out of the box. Unclamped on purpose: back and
/// elastic eases overshoot, and incremental loops blend past 1.
/// </summary>
internal static class Lerps
{
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = static (a, b, t) => a + ((b - a) * t);

    public static readonly Func<Vector4, Vector4, float, Vector4> Vector4 = static (a, b, t) => a + ((b - a) * t);

    /// <summary><see cref="Rendering.Color.Lerp"/> clamps, which would flatten overshooting eases.</summary>
    public static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => new Color(
        a.R + ((b.R - a.R) * t),
        a.G + ((b.G - a.G) * t),
        a.B + ((b.B - a.B) * t),
        a.A + ((b.A - a.A) * t));
}
