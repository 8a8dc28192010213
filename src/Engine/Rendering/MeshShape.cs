namespace QuokkaHops.Engine.Rendering;

/// <summary>The built-in primitives, centred on the object's origin; <see cref="Custom"/> draws a <see cref="Mesh"/>.</summary>
public enum MeshShape
{
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>Diameter 1, height 2 along y, hemispheres at both ends.</summary>
    Capsule,

    /// <summary>Diameter 1, height 2 along y.</summary>
    Cylinder,

    /// <summary>A flat 1 x 1 square in the xz plane facing +y.</summary>
    Plane,

    Custom,
}
