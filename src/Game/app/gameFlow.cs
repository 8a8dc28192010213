using mfw.Enum;
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>
/// The app's notification hub: the shell, the title and restart UI and the sound manager talk through it without
/// references to each other. Raising a notification nobody subscribed to does nothing. The subscriptions belong to
/// the running runtime.
/// </summary>
public static class gameFlow
{
    private static readonly RunLocal<Subscribers> s_hub = new(() => new Subscribers());

    public static Action<bool>? activeTitleScreen
    {
        get => s_hub.Value.ActiveTitleScreen;
        set => s_hub.Value.ActiveTitleScreen = value;
    }

    public static Action<bool>? activeReStartScreen
    {
        get => s_hub.Value.ActiveReStartScreen;
        set => s_hub.Value.ActiveReStartScreen = value;
    }

    public static Action? restartGame
    {
        get => s_hub.Value.RestartGame;
        set => s_hub.Value.RestartGame = value;
    }

    public static Action<GameEndReason>? stopGame
    {
        get => s_hub.Value.StopGame;
        set => s_hub.Value.StopGame = value;
    }

    public static Action? notify_Active_FirstScreen
    {
        get => s_hub.Value.NotifyActiveFirstScreen;
        set => s_hub.Value.NotifyActiveFirstScreen = value;
    }

    /// <summary>The subscriptions of one run; a new runtime starts with an empty hub.</summary>
    private sealed class Subscribers
    {
        public Action<bool>? ActiveTitleScreen;

        public Action<bool>? ActiveReStartScreen;

        public Action? RestartGame;

        public Action<GameEndReason>? StopGame;

        public Action? NotifyActiveFirstScreen;
    }
}
