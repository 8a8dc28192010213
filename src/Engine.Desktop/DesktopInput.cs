using System.Numerics;
using QuokkaHops.Engine.Input;
using Raylib_cs;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Reads the window's mouse (touch screens arrive as the same pointer), keys, the first gamepad and the window's
/// focus into the engine's input, as events that the engine applies at the start of the next frame. Clicks shorter
/// than a frame arrive too: see <see cref="MouseButtonQueue"/> and <see cref="KeyEdges"/>.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    /// <summary>How far the stick must lean to count as pushed.</summary>
    private const float StickThreshold = 0.5f;

    private static readonly (Key Key, KeyboardKey Native)[] s_keys =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.F1, KeyboardKey.F1),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
        (Key.N, KeyboardKey.N),
        (Key.C, KeyboardKey.C),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Space, KeyboardKey.Space),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
    ];

    private static readonly (Key Key, GamepadButton Native)[] s_buttons =
    [
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadStart, GamepadButton.MiddleRight),
    ];

    private readonly KeyEdges keys = new();
    private readonly MouseButtonQueue buttons = MouseButtonQueue.Hook();
    private Vector2 last = new(float.NaN);
    private bool held;
    private bool focused = true;

    public void Poll(Letterbox area)
    {
        PollPointer(area);
        PollKeys();
        PollGamepad();
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            EngineInput.PushFocusLost();
        }

        focused = nowFocused;
    }

    public void Dispose() => buttons.Dispose();

    private void PollPointer(Letterbox area)
    {
        Vector2 mouse = Raylib.GetMousePosition();
        Vector2 position = area.ToScreen(mouse.X, mouse.Y);
        if (position != last)
        {
            EngineInput.PushPointer(PointerAction.Move, position);
            last = position;
        }

        // The button's events since the last poll, then its state now (which is all there is where the events
        // cannot be had, and mends a missed one).
        while (buttons.TryTake(out bool down))
        {
            Button(down, position);
        }

        Button(Raylib.IsMouseButtonDown(MouseButton.Left), position);

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            EngineInput.PushScroll(wheel);
        }
    }

    private void Button(bool down, Vector2 position)
    {
        if (down != held)
        {
            EngineInput.PushPointer(down ? PointerAction.Press : PointerAction.Release, position);
            held = down;
        }
    }

    /// <summary>The window's press queue keeps presses that were released again before this poll.</summary>
    private void PollKeys()
    {
        for (int native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            foreach ((Key key, KeyboardKey mapped) in s_keys)
            {
                if ((int)mapped == native)
                {
                    keys.Pressed(key);
                }
            }
        }

        foreach ((Key key, KeyboardKey native) in s_keys)
        {
            keys.Observe(key, Raylib.IsKeyDown(native));
        }
    }

    private void PollGamepad()
    {
        bool available = Raylib.IsGamepadAvailable(0);
        foreach ((Key key, GamepadButton native) in s_buttons)
        {
            keys.Observe(key, available && Raylib.IsGamepadButtonDown(0, native));
        }

        float x = available ? Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) : 0f;
        keys.Observe(Key.GamepadLeft, available && (x < -StickThreshold || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)));
        keys.Observe(Key.GamepadRight, available && (x > StickThreshold || Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)));
    }
}
