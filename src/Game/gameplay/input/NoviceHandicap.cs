namespace QuokkaHops.Gameplay;

/// <summary>
/// Makes the built-in player play like a careful first-timer: it reacts late after each landing and its release
/// misses the aim it chose by up to a few degrees either way. Its own random numbers, seeded, so a handicapped run
/// repeats and the game's own random sequence is left alone.
/// </summary>
public sealed class NoviceHandicap(int reactionFrames, float aimErrorDegrees, int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>Extra frames before it aims after landing.</summary>
    public int ReactionFrames { get; } = reactionFrames;

    /// <summary>The greatest miss of the aim, in degrees either way.</summary>
    public float AimErrorDegrees { get; } = aimErrorDegrees;

    /// <summary>This aim's miss: uniform within the greatest miss.</summary>
    public float NextAimError() => ((float)_random.NextDouble() * 2f - 1f) * AimErrorDegrees;
}
