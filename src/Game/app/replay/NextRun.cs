namespace QuokkaHops.App;

/// <summary>What the window should run after this run ends, asked for from inside the run (the title's watch button).</summary>
public sealed class NextRun
{
    /// <summary>A replay file to play next; null to end as usual.</summary>
    public string? ReplayPath { get; set; }
}
