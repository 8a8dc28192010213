using System.Numerics;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// One ray of a batch cast: from <paramref name="Origin"/> along <paramref name="Direction"/> for
/// <paramref name="Length"/>, against the colliders on <paramref name="LayerMask"/> (bit n = layer n), triggers too
/// when <paramref name="HitTriggers"/>.
/// </summary>
public readonly record struct RayProbe(Vector3 Origin, Vector3 Direction, float Length, int LayerMask, bool HitTriggers = false);
