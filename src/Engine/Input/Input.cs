using System.Numerics;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// The one pointer (mouse and touch alike) and the keys, as seen by this frame. Hosts and tests feed it through
/// the Push methods; what is pushed takes effect at the start of the next frame, in the order pushed, so a
/// scripted press, drag and release behave exactly like real ones. Main thread only.
/// </summary>
public static class Input
{
    private static readonly List<PendingInput> s_pending = [];
    private static readonly List<PointerInput> s_framePointer = [];
    private static readonly bool[] s_held = new bool[KeyCount];
    private static readonly bool[] s_pressed = new bool[KeyCount];

    private static int KeyCount => Enum.GetValues<Key>().Length;

    /// <summary>Where the pointer is (or was last seen), in screen pixels.</summary>
    public static Vector2 PointerPosition { get; private set; }

    public static bool PointerHeld { get; private set; }

    /// <summary>The pointer went down during this frame.</summary>
    public static bool PointerPressed { get; private set; }

    /// <summary>The pointer went up during this frame.</summary>
    public static bool PointerReleased { get; private set; }

    /// <summary>Wheel movement during this frame; positive is away from the user (scroll up).</summary>
    public static float ScrollDelta { get; private set; }

    /// <summary>The window lost the focus since the last frame (the player switched to another window).</summary>
    public static bool FocusLost { get; private set; }

    /// <summary>This frame's pointer happenings in order; the UI event system routes them.</summary>
    public static IReadOnlyList<PointerInput> FramePointerInputs => s_framePointer;

    public static bool IsKeyHeld(Key key) => s_held[(int)key];

    /// <summary>The key went down during this frame.</summary>
    public static bool WasKeyPressed(Key key) => s_pressed[(int)key];

    public static void PushPointer(PointerAction action, Vector2 position) =>
        s_pending.Add(new PendingInput(PendingKind.Pointer, action, position, default, 0f));

    public static void PushKey(Key key, bool down) =>
        s_pending.Add(new PendingInput(down ? PendingKind.KeyDown : PendingKind.KeyUp, default, default, key, 0f));

    public static void PushScroll(float delta) =>
        s_pending.Add(new PendingInput(PendingKind.Scroll, default, default, default, delta));

    public static void PushFocusLost() =>
        s_pending.Add(new PendingInput(PendingKind.FocusLost, default, default, default, 0f));

    /// <summary>Turns what was pushed since the last frame into this frame's state.</summary>
    internal static void BeginFrame()
    {
        s_framePointer.Clear();
        Array.Clear(s_pressed);
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        FocusLost = false;
        foreach (PendingInput p in s_pending)
        {
            Apply(p);
        }

        s_pending.Clear();
    }

    internal static void Reset()
    {
        s_pending.Clear();
        s_framePointer.Clear();
        Array.Clear(s_held);
        Array.Clear(s_pressed);
        PointerPosition = default;
        PointerHeld = false;
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0f;
        FocusLost = false;
    }

    private static void Apply(in PendingInput p)
    {
        switch (p.Kind)
        {
            case PendingKind.Pointer:
                ApplyPointer(p.Action, p.Position);
                break;
            case PendingKind.KeyDown:
                s_pressed[(int)p.Key] |= !s_held[(int)p.Key];
                s_held[(int)p.Key] = true;
                break;
            case PendingKind.KeyUp:
                s_held[(int)p.Key] = false;
                break;
            case PendingKind.Scroll:
                ScrollDelta += p.Scroll;
                break;
            case PendingKind.FocusLost:
                FocusLost = true;
                break;
        }
    }

    private static void ApplyPointer(PointerAction action, Vector2 position)
    {
        // A press while held or a release while up cannot happen on real hardware; dropping them keeps every
        // consumer's press/release pairs balanced when a script or a lost window focus gets it wrong.
        if ((action == PointerAction.Press && PointerHeld) || (action == PointerAction.Release && !PointerHeld))
        {
            return;
        }

        PointerPosition = position;
        PointerHeld = action switch
        {
            PointerAction.Press => true,
            PointerAction.Release => false,
            _ => PointerHeld,
        };
        PointerPressed |= action == PointerAction.Press;
        PointerReleased |= action == PointerAction.Release;
        s_framePointer.Add(new PointerInput(action, position));
    }

    private enum PendingKind
    {
        Pointer,
        KeyDown,
        KeyUp,
        Scroll,
        FocusLost,
    }

    private readonly record struct PendingInput(PendingKind Kind, PointerAction Action, Vector2 Position, Key Key, float Scroll);
}
