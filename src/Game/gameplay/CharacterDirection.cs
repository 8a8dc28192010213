namespace QuokkaHops.Gameplay;

/// <summary>
/// The player's stance. <see cref="LEFT"/> and <see cref="RIGHT"/> cling to a wall and name the way the character
/// faces (<see cref="RIGHT"/>: +x, the wall on its left); <see cref="STANDARD"/> stands on a floor.
/// </summary>
public enum CharacterDirection
{
    LEFT = 0,
    RIGHT = 1,
    STANDARD = 2,
    AIRIAL = 3,
}
