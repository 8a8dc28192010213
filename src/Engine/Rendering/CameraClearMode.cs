namespace QuokkaHops.Engine.Rendering;

/// <summary>What a camera wipes before it draws its view.</summary>
public enum CameraClearMode
{
    /// <summary>Fills its viewport with <see cref="Camera.Background"/> and clears depth.</summary>
    Color,

    /// <summary>Keeps the picture of earlier cameras, clears depth only.</summary>
    DepthOnly,

    /// <summary>Draws over whatever is there.</summary>
    Nothing,
}
