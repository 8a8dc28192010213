using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// Sets a runtime up for drawing, UI and input, with or without a window: the texture loader and the value
/// readers of drawing types for scene files and the UI event system at the start of every frame. Call it once,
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

        RenderingAssets.Register(runtime.Assets);
        UiEventSystem.Of(runtime);
    }
}
