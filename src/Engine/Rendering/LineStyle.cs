namespace QuokkaHops.Engine.Rendering;

public enum LineStyle
{
    Solid,

    /// <summary>Round dots spaced along the line, one width apart (the aim arc).</summary>
    Dotted,
}
