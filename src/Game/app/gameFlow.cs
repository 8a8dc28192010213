using mfw.Enum;

namespace mfw;

/// <summary>
/// The app's notification hub: the shell, the title and restart UI and the sound manager talk through it without
/// references to each other. Raising a notification nobody subscribed to does nothing.
/// </summary>
public static class gameFlow
{
    public static Action<bool>? activeTitleScreen;

    public static Action<bool>? activeReStartScreen;

    public static Action? restartGame;

    public static Action<GameEndReason>? stopGame;

    public static Action? notify_Active_FirstScreen;

    /// <summary>Drops every subscription (a new app run in the same process starts with an empty hub).</summary>
    internal static void Clear()
    {
        activeTitleScreen = null;
        activeReStartScreen = null;
        restartGame = null;
        stopGame = null;
        notify_Active_FirstScreen = null;
    }
}
