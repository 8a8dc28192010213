namespace QuokkaHops.Engine.Core;

/// <summary>The points in the frame where subsystems plug in; <see cref="Runtime.RunFrame"/> gives the full order.</summary>
public enum FrameStage
{
    /// <summary>Input and UI pointer events, first in the frame.</summary>
    Input,

    /// <summary>Once per physics step, after the physics-step hooks: simulate, then deliver contacts.</summary>
    PhysicsSimulation,

    /// <summary>After routines and task continuations.</summary>
    Tweens,

    /// <summary>Drawing, after scene-load progress.</summary>
    Draw,

    /// <summary>Last, after deferred destroys and the settings flush.</summary>
    AfterFrame,
}

/// <summary>A subsystem the frame loop calls at one <see cref="FrameStage"/>.</summary>
public interface IFrameSystem
{
    void Run(Runtime runtime);
}
