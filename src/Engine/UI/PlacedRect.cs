using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// A laid-out rectangle, the rectangle and size the walk laid it out in, and its transform's version right after
/// the layout placed it (a changed version means it moved since).
/// </summary>
internal record struct PlacedRect(UiRect Rect, UiRect? ParentRect, Vector2 ParentSize, long Version)
{
    public readonly Transform Transform => Rect.Transform;
}
