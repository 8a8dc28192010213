using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>Where a ray met a collider: the point, the surface normal there, and the distance from the ray's origin.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    public SceneObject SceneObject => Collider.SceneObject;
}
