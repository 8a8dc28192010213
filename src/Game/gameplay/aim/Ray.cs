using System.Numerics;

namespace QuokkaHops.Gameplay;

/// <summary>A half-line: where it starts and which way it goes (unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction);
