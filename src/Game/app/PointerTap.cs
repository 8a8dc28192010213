using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace mfw;

/// <summary>
/// Taps buttons the way a person does, for the app's built-in drivers: presses the pointer on a button's centre
/// when the button is the topmost element there, and releases it a few frames later.
/// </summary>
public sealed class PointerTap
{
    private const int HoldFrames = 4;

    private int pressedFrame = -1;

    /// <summary>Where the running (or last) tap pressed.</summary>
    public Vector2 At { get; private set; }

    /// <summary>True while a press waits for its release.</summary>
    public bool Busy => pressedFrame >= 0;

    /// <summary>Releases a running tap once it has been held long enough; true while it still holds.</summary>
    public bool Advance()
    {
        if (pressedFrame < 0)
        {
            return false;
        }

        if (Time.FrameCount - pressedFrame >= HoldFrames)
        {
            EngineInput.PushPointer(PointerAction.Release, At);
            pressedFrame = -1;
        }

        return true;
    }

    /// <summary>Presses on <paramref name="button"/> when it can be pressed and nothing covers it; false otherwise.</summary>
    public bool TryPress(Runtime runtime, Button? button)
    {
        if (Busy || button is null || !button.IsActiveAndEnabled || !button.Interactable || button.GetComponent<UiRect>() is not UiRect rect)
        {
            return false;
        }

        // A hit test lays the canvases out first, so the button's corners are where it is drawn this frame.
        UiEventSystem ui = UiEventSystem.Of(runtime);
        ui.TopmostAt(Vector2.Zero);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.ScreenCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) * 0.5f;
        if (ui.TopmostAt(centre) is not SceneObject top || !UiEventSystem.IsSelfOrBelow(top, button.SceneObject))
        {
            return false;
        }

        At = centre;
        EngineInput.PushPointer(PointerAction.Press, centre);
        pressedFrame = Time.FrameCount;
        return true;
    }
}
