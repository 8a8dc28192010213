/*
 * Holds distinct compile-time strings, usable as switch case labels, each spelled exactly like its
 * identifier.
 */
namespace QuokkaHops.Gameplay;

/// <summary>The tags by which the player's contacts tell the level's objects apart.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Wall = "Wall";
    /// <summary>
    /// Not equal to Wall, so a test for "Wall" alone misses objects tagged "MovingWall"; code
    /// treating both alike must check both.
    /// </summary>
    public const string MovingWall = "MovingWall";
    public const string Damage = "Damage";
    public const string Spike = "Spike";
    public const string Bullet = "Bullet";
    public const string Score = "Score";
    public const string DoubleJump = "DoubleJump";
    public const string Barrier = "Barrier";
    public const string JetPack = "JetPack";
    public const string Cannon = "Cannon";
    public const string OutScroll = "OutScroll";
    public const string Lava = "Lava";
    public const string OutOver = "OutOver";
    public const string AreaEndPoint = "AreaEndPoint";
}
