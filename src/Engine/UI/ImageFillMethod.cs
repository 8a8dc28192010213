namespace QuokkaHops.Engine.UI;

/// <summary>How much of an image shows for a fill amount below 1.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>A strip from the left edge (or the right, with fill origin 1).</summary>
    Horizontal,

    /// <summary>A strip from the bottom edge (or the top, with fill origin 1).</summary>
    Vertical,

    /// <summary>A pie slice around the centre, starting at the top (fill origin 0), right (1), bottom (2) or left (3).</summary>
    Radial,
}
