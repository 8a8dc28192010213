using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// The opening decides whether a new player comes back: the built-in player, handicapped like a careful
/// first-timer (late reactions, up to ten degrees off its aim), gets past the first stage area in most seeds (more
/// than half). Runs repeat exactly for a seed; the first stage area is the one stacked on the start area.
/// </summary>
public sealed class NoviceOpeningTests
{
    /// <summary>Three tenths of a second (at 30 frames a second) after each landing before it aims.</summary>
    private const int ReactionFrames = 9;

    private const float AimErrorDegrees = 10f;

    private const int Seeds = 12;

    [Fact]
    public void A_handicapped_player_gets_past_the_first_stage_area_in_most_seeds()
    {
        var outcomes = new List<string>();
        int passed = 0;
        for (int seed = 1; seed <= Seeds; seed++)
        {
            (bool past, string how) = PlayOpening(seed);
            passed += past ? 1 : 0;
            outcomes.Add($"seed {seed}: {how}");
        }

        Assert.True(passed * 2 > Seeds, $"only {passed} of {Seeds} novice runs got past the first stage area:\n{string.Join('\n', outcomes)}");
    }

    /// <summary>Plays one run from the title until the first stage area is behind the player, or the player died.</summary>
    private static (bool Past, string How) PlayOpening(int seed)
    {
        using var game = new GameFixture(new AppConfig { Seed = seed });
        AutoPlayer.Install(game.Runtime);
        AutoClimber.Install(game.Runtime, new NoviceHandicap(ReactionFrames, AimErrorDegrees, seed));
        Assert.True(game.FramesUntil(() => GameManager.inst is { isPause: false, AreaList.Count: >= 2 }), "the run never started");
        GameManager manager = GameManager.inst!;
        PlayerActive player = manager.PlayerObject!;
        AreaController first = manager.AreaList![1];
        for (int frame = 0; frame < 4000; frame++)
        {
            if (!first.IsAlive || player.Transform.Position.Y > first.GetEndPoint().Y)
            {
                return (true, $"past it after {frame} frames at height {manager.Height:0.0}");
            }

            if ((player.CharacterObject && !player.CharacterObject!.ActiveSelf) || manager.isPause)
            {
                return (false, $"died after {frame} frames at height {manager.Height:0.0} in {first.SceneObject.Name}");
            }

            game.Frames(1);
        }

        return (false, $"still in it after 4000 frames at height {manager.Height:0.0}");
    }
}
