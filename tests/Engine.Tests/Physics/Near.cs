using System.Numerics;

namespace QuokkaHops.Engine.Tests.Physics;

/// <summary>Compares vectors within a distance, for positions that settle to within the solver's slop.</summary>
internal sealed class Near(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
