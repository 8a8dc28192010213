using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace mfw;

/// <summary>
/// The built-in player of --autoplay: when a loading scene shows its Play button, uncovered, it taps the button as
/// a person would, pressing the pointer on the button's centre and releasing it a few frames later. Every loading scene
/// (also the one a restart passes through) is tapped once.
/// </summary>
public sealed class AutoPlayer : IFrameSystem
{
    private const int HoldFrames = 4;

    private LoadingScene? tapped;
    private int pressedFrame = -1;
    private Vector2 pressedAt;

    private AutoPlayer()
    {
    }

    public static void Install(Runtime runtime) => runtime.AddSystem(FrameStage.AfterFrame, new AutoPlayer());

    void IFrameSystem.Run(Runtime runtime)
    {
        if (pressedFrame >= 0)
        {
            if (Time.FrameCount - pressedFrame >= HoldFrames)
            {
                EngineInput.PushPointer(PointerAction.Release, pressedAt);
                pressedFrame = -1;
            }

            return;
        }

        LoadingScene? scene = LoadingScene.inst;
        if (scene is null || ReferenceEquals(scene, tapped) || scene.PlayButton is not Button play || !play.IsActiveAndEnabled
            || play.GetComponent<UiRect>() is not UiRect rect)
        {
            return;
        }

        // A hit test lays the canvases out first, so the button's corners are where it is drawn this frame.
        UiEventSystem ui = UiEventSystem.Of(runtime);
        ui.TopmostAt(Vector2.Zero);
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.ScreenCorners(corners);
        Vector2 centre = (corners[0] + corners[2]) * 0.5f;
        if (ui.TopmostAt(centre) is not SceneObject top || !UiEventSystem.IsSelfOrBelow(top, play.SceneObject))
        {
            return;
        }

        pressedAt = centre;
        EngineInput.PushPointer(PointerAction.Press, pressedAt);
        pressedFrame = Time.FrameCount;
        tapped = scene;
        Log.Info($"autoplay: tapping Play at ({pressedAt.X:0}, {pressedAt.Y:0})");
    }
}
