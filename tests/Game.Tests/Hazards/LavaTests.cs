/*
 * Checks how the lava follows the player: its rise, the limits on how far it may lag, the longer
 * limit around a jet-pack flight, the creature sound that depends on distance, and scrolling and
 * restart. LavaRig sets known speeds and limits and hands back the player's height, PutLava moves
 * the lava to a chosen depth, and one frame then shows what a single step does. FirstJumpFlag is
 * set by hand, so the character stays put and playerY remains valid as the reference.
 */
using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The lava of the real game main scene: how it follows the player, the jet-pack catch-up and its creatures' sound.</summary>
public sealed class LavaTests
{
    private const float Step = 0.02f;

    [Fact]
    public void TheLavaNeverLagsBeyondItsLimitAndOtherwiseRisesAtTheLavaSpeed()
    {
        using var rig = LavaRig(out LavaObject lava, out float playerY);
        GameManager game = rig.Manager;

        // Before the first jump it stays where it is, however far below.
        PutLava(lava, playerY - 25f);
        rig.Frames(3);
        Assert.Equal(playerY - 25f, lava.Transform.Position.Y, 4);

        rig.Player.FirstJumpFlag = true;
        rig.Frames(1);
        // From 25 below, the first step after the jump pulls the lava straight up to the limit of
        // 10.
        Assert.Equal(playerY - 10f, lava.Transform.Position.Y, 4);

        PutLava(lava, playerY - 8f);
        rig.Frames(1);
        // Eight below is within the limit, so the lava just rises by 1.5 · 0.02 = 0.03.
        Assert.Equal(playerY - 8f + (game.LavaSpeed * Step), lava.Transform.Position.Y, 4);
        Assert.Equal(0f, lava.Transform.Position.X);
    }

    [Fact]
    public void AfterAJetPackFlightTheLavaKeepsTheLongLimitUntilItHasCaughtUp()
    {
        using var rig = LavaRig(out LavaObject lava, out float playerY);
        rig.Player.FirstJumpFlag = true;

        rig.Player.IsJetPackMode = true;
        PutLava(lava, playerY - 30f);
        rig.Frames(1);
        // In flight the limit is 25, so the lava at 30 below is pulled up to 25 and not to 10.
        Assert.Equal(playerY - 25f, lava.Transform.Position.Y, 4);
        Assert.True(lava.SubJetpackModeFlag);

        // The flight is over, the lava 25 below: far beyond the normal limit, yet it only rises.
        rig.Player.IsJetPackMode = false;
        rig.Frames(1);
        Assert.Equal(playerY - 25f + (1.5f * Step), lava.Transform.Position.Y, 4);
        Assert.True(lava.SubJetpackModeFlag);

        // At 9.9 below the lava is inside the normal limit again, which clears the flag and ends
        // the catch-up.
        PutLava(lava, playerY - 9.9f);
        rig.Frames(1);
        Assert.False(lava.SubJetpackModeFlag);

        PutLava(lava, playerY - 25f);
        rig.Frames(1);
        // With the flag cleared, the same 25 below that was tolerated a moment ago is now cut to
        // 10.
        Assert.Equal(playerY - 10f, lava.Transform.Position.Y, 4);
    }

    [Fact]
    public void TheCreatureSoundFollowsTheDistanceAlreadyBeforeTheFirstJump()
    {
        using var rig = LavaRig(out LavaObject lava, out float playerY);
        Sounds sounds = Sounds.inst!;
        // The effect data is set up first because the clip is looked up in allFxClips on the next
        // line.
        sounds.init_SEData();
        AudioClip rumble = sounds.allFxClips.Find(c => c.Name == "sfx_lava_rumble")!;
        // The names run against the distances: the sound starts within minDistance (10) and is at
        // full volume from maxDistance (5) inwards. At 8 below it is 0.4 + 0.6 · (1 - 3/15) =
        // 0.88.
        lava.minDistance = 10f;
        lava.maxDistance = 5f;
        (float Distance, float? Volume)[] cases = [(12f, null), (8f, 0.88f), (5f, 1f), (2f, 1f), (9.99f, 0.4f + (0.6f * (1f - (4.99f / 15f)))), (15f, null)];
        foreach ((float distance, float? volume) in cases)
        {
            PutLava(lava, playerY - distance);
            rig.Frames(1);
            AudioSource? source = sounds.getSubFxAudioSorce(rumble);
            if (volume is null)
            {
                // Silence may mean no source at all or one that has stopped, and both pass. The
                // last case, 15, comes after audible ones and so checks that a playing sound is
                // stopped.
                Assert.False(source is { IsPlaying: true }, $"silent at {distance}");
            }
            else
            {
                Assert.True(source is { IsPlaying: true }, $"playing at {distance}");
                Assert.Equal(volume.Value, source!.Volume, 3);
            }
        }

        Assert.False(rig.Player.FirstJumpFlag);
    }

    [Theory]
    [InlineData(5f, 30f, 0.4f)]
    [InlineData(5f, 20f, 0.4f)]
    [InlineData(5f, -3f, 1f)]
    [InlineData(2f, 11f, 0.4f + (0.6f * (1f - (9f / 18f))))]
    public void TheCreatureVolumeIsClampedBetweenItsQuietestAndFull(float maxDistance, float distance, float expected)
    {
        using var rig = LavaRig(out LavaObject lava, out _);
        lava.maxDistance = maxDistance;
        // The volume falls from 1 at maxDistance to 0.4 at 20 and is held there beyond. For
        // maxDistance 2 and distance 11 it is 0.4 + 0.6 · (1 - 9/18) = 0.7.
        Assert.Equal(expected, lava.CreatureSoundVolume(distance), 4);
    }

    [Fact]
    public void TheLavaFollowsItsShareOfTheScrollAndGoesBackToItsStartOnRestart()
    {
        using var rig = LavaRig(out LavaObject lava, out float playerY);
        GameManager game = rig.Manager;
        float start = lava.Transform.Position.Y;
        lava.ConstantScroll(2f);
        // Scrolling by 2 lowers the lava by 2 times LavaConstScrollRate, not by the full 2.
        Assert.Equal(start - (2f * game.LavaConstScrollRate), lava.Transform.Position.Y, 4);

        rig.Player.FirstJumpFlag = true;
        PutLava(lava, playerY - 1f);
        game.RestartGame();
        Assert.Equal(game.StartLavaPosition, lava.Transform.Position);
    }

    [Fact]
    public void EveryCreatureCrawlsOutOfStepWithTheOthers()
    {
        using var rig = LavaRig(out LavaObject lava, out _);
        Assert.NotEmpty(lava.EnemyObjectList);
        var times = new HashSet<float>();
        foreach (var creature in lava.EnemyObjectList)
        {
            var animation = creature.GetComponent<QuokkaHops.Engine.Rendering.AnimationPlayer>()!;
            Assert.True(animation.IsInState(LavaObject.CrawlState));
            times.Add(animation.StateTime);
        }

        // Two different animation times are enough to pass, so this rules out all creatures moving
        // in step, not a chance match between some.
        Assert.True(times.Count > 1);
        Assert.NotNull(lava.SelectObjectRandom());
        // With no prefabs left to choose from, the random pick returns null instead of throwing.
        lava.EnemyObjectPrefabList.Clear();
        Assert.Null(lava.SelectObjectRandom());
    }

    /// <summary>The game main scene stepping one physics step per frame, lava speed 1.5, limits 10 and 25.</summary>
    private static ClimbRig LavaRig(out LavaObject lava, out float playerY)
    {
        var rig = new ClimbRig();
        // With one physics step per frame, a single frame moves the lava by exactly LavaSpeed *
        // Step, which the exact comparisons rely on.
        rig.Fixture.Host.FrameSeconds = Step;
        GameManager game = rig.Manager;
        game.LavaSpeed = 1.5f;
        game.LavaMaxDistance = 10f;
        game.JetPackLavaMaxDistance = 25f;
        lava = game.LavaObject!;
        playerY = rig.PlayerPosition.Y;
        return rig;
    }

    private static void PutLava(LavaObject lava, float y) =>
        lava.Transform.Position = lava.Transform.Position with { Y = y };
}
