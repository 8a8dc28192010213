namespace QuokkaHops.Engine.UI;

/// <summary>One element in drawing order: its rectangle, its graphic, the alpha of its groups, and whether it catches the pointer.</summary>
internal readonly record struct UiNode(UiRect Rect, UiGraphic Graphic, float GroupAlpha, bool CatchesPointer);
