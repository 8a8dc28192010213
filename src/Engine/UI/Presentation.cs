using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// Sets a runtime up for drawing, UI and input, with or without a window: the texture loader and the value
/// readers of drawing types for scene files, the UI event system at the start of every frame, and input and the
/// screen back at their starting state (they are process-wide, runtimes come and go in tests). Call it once,
/// before the first scene loads; the desktop host does it itself.
/// </summary>
public static class Presentation
{
    public static void Install(Runtime runtime)
    {
        if (runtime.Services.TryGet(out UiEventSystem? _))
        {
            return;
        }

        EngineInput.Reset();
        Input.Vibration.Reset();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        RenderingAssets.Register(runtime.Assets);
        UiEventSystem.Of(runtime);
    }
}
