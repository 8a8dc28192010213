namespace QuokkaHops.Gameplay;

/// <summary>The animation states of the character model.</summary>
public static class ModelStates
{
    /// <summary>Standing on a floor.</summary>
    public const string Idle = "idle";

    /// <summary>Clinging to a wall.</summary>
    public const string PokPok = "pokpok";

    /// <summary>In the air after a jump.</summary>
    public const string Panic = "panic";
}
