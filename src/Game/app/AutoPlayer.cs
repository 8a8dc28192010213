using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// The built-in player of --autoplay: when a loading scene shows its Play button, uncovered, it taps the button as
/// a person would, pressing the pointer on the button's centre and releasing it a few frames later. Every loading scene
/// (also the one a restart passes through) is tapped once.
/// </summary>
public sealed class AutoPlayer : IFrameSystem
{
    private readonly PointerTap tap = new();
    private LoadingScene? tapped;

    private AutoPlayer()
    {
    }

    public static void Install(Runtime runtime) => runtime.AddSystem(FrameStage.AfterFrame, new AutoPlayer());

    void IFrameSystem.Run(Runtime runtime)
    {
        if (tap.Advance())
        {
            return;
        }

        LoadingScene? scene = LoadingScene.inst;
        if (scene is null || ReferenceEquals(scene, tapped) || !tap.TryPress(runtime, scene.PlayButton))
        {
            return;
        }

        tapped = scene;
        Log.Info($"autoplay: tapping Play at ({tap.At.X:0}, {tap.At.Y:0})");
    }
}
