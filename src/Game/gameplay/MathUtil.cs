using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>Numeric helpers shared by the gameplay and the HUD; stateless apart from the random draw.</summary>
public sealed class MathUtil
{
    private static readonly MathUtil s_inst = new();

    private MathUtil()
    {
    }

    /// <summary>Holds no state (the random draw uses the runtime's numbers), so one serves every run.</summary>
    public static MathUtil Inst => s_inst;

    public float FloorFloat(float input, int digits)
    {
        float scale = MathF.Pow(10f, digits);
        return MathF.Floor(scale * input) / scale;
    }

    public Vector3 FloorVector3(Vector3 input, int digits) =>
        new(FloorFloat(input.X, digits), FloorFloat(input.Y, digits), FloorFloat(input.Z, digits));

    /// <summary>A uniformly random value in [−|input|/2, |input|/2], from the app's seeded random numbers.</summary>
    public float RandHalfFloat(float input)
    {
        float half = MathF.Abs(input) * 0.5f;
        return (float)((Runtime.Current.Random.NextDouble() * 2.0) - 1.0) * half;
    }

    public float GetAngleVector(Vector3 From, Vector3 Dest) => VectorAngles.Between(From, Dest);

    public float GetRadianVector(Vector3 from, Vector3 Dest) => GetAngleVector(from, Dest) * Rotations.Deg2Rad;
}
