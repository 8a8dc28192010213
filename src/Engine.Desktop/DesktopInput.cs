using System.Numerics;
using QuokkaHops.Engine.Input;
using Raylib_cs;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Reads the window's mouse (touch screens arrive as the same pointer) and keys into the engine's input.</summary>
internal sealed class DesktopInput
{
    private static readonly (Key Key, KeyboardKey Native)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.F1, KeyboardKey.F1),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.N, KeyboardKey.N),
    ];

    private Vector2 last = new(float.NaN);

    public void Poll(Letterbox area)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        Vector2 position = area.ToScreen(mouse.X, mouse.Y);
        if (position != last)
        {
            EngineInput.PushPointer(PointerAction.Move, position);
            last = position;
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            EngineInput.PushPointer(PointerAction.Press, position);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            EngineInput.PushPointer(PointerAction.Release, position);
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            EngineInput.PushScroll(wheel);
        }

        foreach ((Key key, KeyboardKey native) in s_keys)
        {
            if (Raylib.IsKeyPressed(native))
            {
                EngineInput.PushKey(key, true);
            }

            if (Raylib.IsKeyReleased(native))
            {
                EngineInput.PushKey(key, false);
            }
        }
    }
}
