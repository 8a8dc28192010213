using System.Numerics;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the simulation library's; both use the same rotation convention.</summary>
internal static class NativeMath
{
    public static JVector ToNative(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToVector3(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToNative(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQuaternion(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static bool IsPositiveFinite(float f) => f > 0f && float.IsFinite(f);
}
