namespace QuokkaHops.Engine.Tweens;

/// <summary>Which time drives a tween.</summary>
public enum TweenClock
{
    /// <summary>Game time: scaled by the time scale, so a paused game (time scale 0) holds the tween.</summary>
    Game,

    /// <summary>Real time: ignores the time scale, so menus and popups keep moving while the game is paused.</summary>
    Real,
}
