using System.Numerics;

namespace QuokkaHops.Engine.Input;

/// <summary>One pointer happening, in screen pixels (origin bottom-left, y up), in the order it occurred.</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position);
