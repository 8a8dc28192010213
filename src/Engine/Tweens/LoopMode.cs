namespace QuokkaHops.Engine.Tweens;

/// <summary>How a tween with more than one loop plays its later passes.</summary>
public enum LoopMode
{
    /// <summary>Every pass starts again from the start.</summary>
    Restart,

    /// <summary>Every other pass plays backwards, so the motion goes back and forth.</summary>
    Yoyo,

    /// <summary>Every pass starts where the previous one ended and moves by the same amount again.</summary>
    Incremental,
}
