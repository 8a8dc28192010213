using System.Numerics;

namespace QuokkaHops.Engine.Input;

/// <summary>What a host or a script pushes into the input, applied at the start of the next frame.</summary>
public readonly record struct InputEvent(InputEventKind Kind, PointerAction Action, Vector2 Position, Key Key, float Scroll);

public enum InputEventKind : byte
{
    Pointer,
    KeyDown,
    KeyUp,
    Scroll,
    FocusLost,
}
