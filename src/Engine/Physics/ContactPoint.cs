using System.Numerics;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// One point of a contact: where the surfaces meet (midway between them), the normal pointing from the other
/// surface toward this object, and the separation (negative while the two overlap).
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
