namespace QuokkaHops.Gameplay;

/// <summary>The kinds of objects an area holds.</summary>
public enum AreaObjectType
{
    DOUBLEJUMP = 0,
    BARRIER = 1,
    SCORE = 2,
    NEDDLE = 3,
    BULLET = 4,
    CANNON = 5,
}
