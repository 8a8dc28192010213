using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// What a pointer handler is told, in screen pixels (origin bottom-left, y up). <see cref="Over"/> is the
/// topmost UI object under the pointer at that moment (null over no UI): on release it tells a button
/// whether the pointer is still on it.
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta, SceneObject? Over);
