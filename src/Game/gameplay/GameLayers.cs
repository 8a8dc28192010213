namespace QuokkaHops.Gameplay;

/// <summary>
/// The collision layers of the game main scene and its area templates. The level's solids are on
/// <see cref="Default"/> (damage surfaces), <see cref="Wall"/>, <see cref="Spike"/> and <see cref="MovingWall"/>;
/// the character's body and trigger are on <see cref="Player"/>, its splat collider on <see cref="PlayerSplat"/>.
/// Zones and pickups sit on <see cref="Trigger"/>, which a jet-pack flight never switches off, so the flight
/// still scrolls the level and collects.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Wall = 8;
    public const int Spike = 9;
    public const int Player = 10;
    public const int MovingWall = 11;
    public const int Bullet = 12;
    public const int PlayerSplat = 13;
    public const int Trigger = 14;

    /// <summary>The character's layers that pass through the level during a jet-pack flight.</summary>
    public static readonly int[] JetPackPassing = [Player, PlayerSplat];

    /// <summary>The level's solid layers.</summary>
    public static readonly int[] LevelSolids = [Default, Wall, Spike, MovingWall];

    public static int MaskOf(int layer) => 1 << layer;
}
