namespace QuokkaHops.Engine.Input;

/// <summary>The keys the app reacts to.</summary>
public enum Key
{
    /// <summary>Back / menu.</summary>
    Escape,

    /// <summary>Shows or hides the log viewer.</summary>
    F1,

    /// <summary>Full screen on and off (desktop).</summary>
    F11,

    /// <summary>Screenshot into the data folder (desktop).</summary>
    F12,

    /// <summary>Next (the stage viewer's next stage).</summary>
    N,
}
