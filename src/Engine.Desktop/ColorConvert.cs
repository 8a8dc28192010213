/*
 * Turns the engine's float colours into Raylib's byte colours, channel by channel.
 */
using EngineColor = QuokkaHops.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Engine.Desktop;

internal static class ColorConvert
{
    public static RlColor ToRaylib(this EngineColor c) => new(
        ToByte(c.R),
        ToByte(c.G),
        ToByte(c.B),
        ToByte(c.A));

    /// <summary>
    /// Clamps before the cast so out-of-range values cannot wrap: 1.2 gives 306, then 255; 0.5
    /// gives 127.5, then 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
