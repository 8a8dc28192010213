using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Unsigned angles in degrees between two vectors, 0..180. Vectors too short to have a direction give 0, so a
/// zero aim or an empty contact normal never produces NaN.
/// </summary>
public static class VectorAngles
{
    private const float MinLengthProduct = 1e-15f;

    public static float Between(Vector2 from, Vector2 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        return lengths < MinLengthProduct ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(from, to) / lengths, -1f, 1f)) * Rotations.Rad2Deg;
    }

    public static float Between(Vector3 from, Vector3 to)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        return lengths < MinLengthProduct ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * Rotations.Rad2Deg;
    }

    /// <summary>The angle between a 2-vector and the x-y part of a 3-vector (a contact normal seen in the climbing plane).</summary>
    public static float InPlane(Vector2 from, Vector3 to) => Between(from, new Vector2(to.X, to.Y));
}
