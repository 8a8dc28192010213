using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The driver of --update-content: on the title it opens the content panel and taps "Update bundles" as a person
/// would, answers the download-size question with its button, and logs how the update ended. Once per app run; a
/// headless run then quits (--frames only bounds how long it may take), with exit status 4 unless every bundle became
/// current.
/// </summary>
public sealed class ContentUpdater : IFrameSystem
{
    /// <summary>The exit status of a headless run whose update stopped or did not end within its frames.</summary>
    public const int NotCompletedExitCode = 4;

    private static readonly RunLocal<bool> s_completed = new();

    private readonly PointerTap tap = new();
    private Step step = Step.OpenPanel;

    private ContentUpdater()
    {
    }

    private enum Step
    {
        OpenPanel,
        StartUpdate,
        Watch,
        Done,
    }

    /// <summary>Whether this run's update has made every bundle current.</summary>
    public static bool Completed => s_completed.Value;

    public static void Install(Runtime runtime) => runtime.AddSystem(FrameStage.AfterFrame, new ContentUpdater());

    void IFrameSystem.Run(Runtime runtime)
    {
        if (tap.Advance() || step == Step.Done || runtime.Scenes.FindFirst<loading_scene>() is not loading_scene panel)
        {
            return;
        }

        switch (step)
        {
            case Step.OpenPanel when panel.panelRoot?.ActiveInHierarchy == true:
                step = Step.StartUpdate;
                break;
            case Step.OpenPanel when tap.TryPress(runtime, panel.openButton):
                Log.Info("update-content: opening the content panel");
                break;
            case Step.StartUpdate when tap.TryPress(runtime, panel.bundleButton):
                Log.Info("update-content: tapping Update bundles");
                step = Step.Watch;
                panel.BundleUpdateEnded += OnEnded;
                break;
            case Step.Watch when SizeQuestionButton() is Button start && tap.TryPress(runtime, start):
                Log.Info("update-content: answering the download-size question");
                break;
        }
    }

    /// <summary>The start button of the download-size question, once the question has opened and waits.</summary>
    private static Button? SizeQuestionButton() =>
        CommonPopup.inst is CommonPopup { Waiting: true } popup && popup.mTweenSeq?.IsPlaying != true
        && popup.threeButtonZone is UiRect zone && zone.SceneObject.ActiveInHierarchy
            ? zone.SceneObject.GetComponentInChildren<Button>()
            : null;

    private void OnEnded(bool completed)
    {
        step = Step.Done;
        s_completed.Value = completed;
        Log.Info(completed ? "update-content: every bundle is up to date" : "update-content: the update stopped (see above)");
        if (AppConfig.Current.Headless)
        {
            Runtime.Current.RequestQuit();
        }
    }
}
