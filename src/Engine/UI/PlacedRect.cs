using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.UI;

/// <summary>A laid-out rectangle's transform and its version right after the layout placed it.</summary>
internal readonly record struct PlacedRect(Transform Transform, long Version);
