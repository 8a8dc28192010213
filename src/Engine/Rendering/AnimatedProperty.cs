namespace QuokkaHops.Engine.Rendering;

/// <summary>The transform value an <see cref="AnimationTrack"/> drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,

    /// <summary>Degrees, interpolated per axis.</summary>
    LocalEulerAngles,

    LocalScale,
}
