using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.UI;

/// <summary>A stretch of a label's source text between tags, with the colour a tag gave it (or none: the label's).</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color);
