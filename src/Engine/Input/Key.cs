namespace QuokkaHops.Engine.Input;

/// <summary>The keys and gamepad buttons the app reacts to. Replay files store their numbers: new keys go last.</summary>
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

    /// <summary>Presses the main button of what shows.</summary>
    Enter,

    /// <summary>Jumps in play; elsewhere presses the main button.</summary>
    Space,

    /// <summary>Aims further left.</summary>
    Left,

    /// <summary>Aims further right.</summary>
    Right,

    /// <summary>Aims further left (the letter key).</summary>
    A,

    /// <summary>Aims further right (the letter key).</summary>
    D,

    /// <summary>The gamepad's lower face button: jump, or the main button.</summary>
    GamepadA,

    /// <summary>The gamepad's right face button: back.</summary>
    GamepadB,

    /// <summary>The gamepad's start button: the menu.</summary>
    GamepadStart,

    /// <summary>The gamepad's stick or pad pushed left.</summary>
    GamepadLeft,

    /// <summary>The gamepad's stick or pad pushed right.</summary>
    GamepadRight,

    /// <summary>Capture (the stage viewer saves the shown map's records).</summary>
    C,
}
