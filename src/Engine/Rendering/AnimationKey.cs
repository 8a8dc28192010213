using System.Numerics;

namespace QuokkaHops.Engine.Rendering;

/// <summary>A value at a time (seconds from the start of the state); values between keys are linear.</summary>
public readonly record struct AnimationKey(float Time, Vector3 Value);
