using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// The one pointer (mouse and touch alike) and the keys, as seen by this frame. Hosts and tests feed it through
/// the Push methods; what is pushed takes effect at the start of the next frame, in the order pushed, so a
/// scripted press, drag and release behave exactly like real ones. A pointer release that follows a press pushed
/// for the same frame waits (with what came after it) for the frame after: every consumer sees a click shorter
/// than a frame as a press in one frame and a release in the next, as it sees a longer one. Each runtime has its own. While the runtime
/// has a <see cref="FrameTape"/>, every frame's events are recorded on it, or, when it plays, taken from it
/// instead. Main thread only.
/// </summary>
public static class Input
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;
    private static readonly RunLocal<State> s_state = new(() => new State());

    /// <summary>Where the pointer is (or was last seen), in screen pixels.</summary>
    public static Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerHeld => S.PointerHeld;

    /// <summary>The pointer went down during this frame.</summary>
    public static bool PointerPressed => S.PointerPressed;

    /// <summary>The pointer went up during this frame.</summary>
    public static bool PointerReleased => S.PointerReleased;

    /// <summary>Wheel movement during this frame; positive is away from the user (scroll up).</summary>
    public static float ScrollDelta => S.ScrollDelta;

    /// <summary>The window lost the focus since the last frame (the player switched to another window).</summary>
    public static bool FocusLost => S.FocusLost;

    /// <summary>This frame's pointer happenings in order; the UI event system routes them.</summary>
    public static IReadOnlyList<PointerInput> FramePointerInputs => S.FramePointer;

    private static State S => s_state.Value;

    public static bool IsKeyHeld(Key key) => S.Held[(int)key];

    /// <summary>The key went down during this frame.</summary>
    public static bool WasKeyPressed(Key key) => S.Pressed[(int)key];

    public static void PushPointer(PointerAction action, Vector2 position) =>
        S.Pending.Add(new InputEvent(InputEventKind.Pointer, action, position, default, 0f));

    public static void PushKey(Key key, bool down) =>
        S.Pending.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, default, default, key, 0f));

    public static void PushScroll(float delta) =>
        S.Pending.Add(new InputEvent(InputEventKind.Scroll, default, default, default, delta));

    public static void PushFocusLost() =>
        S.Pending.Add(new InputEvent(InputEventKind.FocusLost, default, default, default, 0f));

    /// <summary>Turns what was pushed since the last frame into this frame's state.</summary>
    internal static void BeginFrame()
    {
        State s = S;
        s.FramePointer.Clear();
        Array.Clear(s.Pressed);
        s.PointerPressed = false;
        s.PointerReleased = false;
        s.ScrollDelta = 0f;
        s.FocusLost = false;
        int taken = s.FrameShare();
        s.Frame.Clear();
        for (int i = 0; i < taken; i++)
        {
            s.Frame.Add(s.Pending[i]);
        }

        s.Pending.RemoveRange(0, taken);
        List<InputEvent> events = s.Frame;
        if (Runtime.Current.Tape is { } tape)
        {
            events = tape.TakeFrameInputs(s.Frame);
        }

        foreach (InputEvent e in events)
        {
            s.Apply(e);
        }
    }

    /// <summary>One run's input: what was pushed for the next frame and what this frame sees.</summary>
    private sealed class State
    {
        public readonly List<InputEvent> Pending = [];
        public readonly List<InputEvent> Frame = [];
        public readonly List<PointerInput> FramePointer = [];
        public readonly bool[] Held = new bool[s_keyCount];
        public readonly bool[] Pressed = new bool[s_keyCount];
        public Vector2 PointerPosition;
        public bool PointerHeld;
        public bool PointerPressed;
        public bool PointerReleased;
        public float ScrollDelta;
        public bool FocusLost;

        /// <summary>How many of the pending events this frame takes: up to a release of a press among them.</summary>
        public int FrameShare()
        {
            bool held = PointerHeld;
            bool pressedNow = false;
            for (int i = 0; i < Pending.Count; i++)
            {
                InputEvent e = Pending[i];
                if (e.Kind != InputEventKind.Pointer)
                {
                    continue;
                }

                if (e.Action == PointerAction.Press && !held)
                {
                    held = true;
                    pressedNow = true;
                }
                else if (e.Action == PointerAction.Release && held)
                {
                    if (pressedNow)
                    {
                        return i;
                    }

                    held = false;
                }
            }

            return Pending.Count;
        }

        public void Apply(in InputEvent p)
        {
            switch (p.Kind)
            {
                case InputEventKind.Pointer:
                    ApplyPointer(p.Action, p.Position);
                    break;
                case InputEventKind.KeyDown:
                    Pressed[(int)p.Key] |= !Held[(int)p.Key];
                    Held[(int)p.Key] = true;
                    break;
                case InputEventKind.KeyUp:
                    Held[(int)p.Key] = false;
                    break;
                case InputEventKind.Scroll:
                    ScrollDelta += p.Scroll;
                    break;
                case InputEventKind.FocusLost:
                    FocusLost = true;
                    break;
            }
        }

        private void ApplyPointer(PointerAction action, Vector2 position)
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
            FramePointer.Add(new PointerInput(action, position));
        }
    }
}
