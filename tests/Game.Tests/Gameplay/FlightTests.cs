/*
 * Starts flights on the real player, by picking up the item or by calling JetPackModeOn, and
 * checks speed, stance and collisions. A flight and the barrier both work by ignoring pairs of
 * physics layers, and some pairs are needed by both. The overlap test therefore starts and ends
 * the two in different orders and compares the physics world with the expected pairs after each
 * step. Each test makes a frame one physics step long, so distances follow from frame counts.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Game.Tests.Hazards;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>The jet-pack flight on the real player: how it starts, what it passes through, and how it meets the barrier.</summary>
public sealed class FlightTests
{
    /// <summary>
    /// What the character is doing when it takes the item. Standing has no case in the switch,
    /// because a fresh rig already stands at the start.
    /// </summary>
    public enum Stance
    {
        Standing,
        Clinging,
        Airborne,
    }

    [Theory]
    [InlineData(Stance.Standing)]
    [InlineData(Stance.Clinging)]
    [InlineData(Stance.Airborne)]
    public void AJetPackTakenInAnyStanceLiftsTheCharacterOffAtFlightSpeed(Stance stance)
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Frames(3);
        switch (stance)
        {
            case Stance.Clinging:
                rig.Jump(new Vector2(1f, 1f));
                Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection == CharacterDirection.LEFT, 60));
                // A touch without a release leaves an aim open, so the flight also has to put the
                // guide line away.
                rig.Player.TouchDownEvent(new Vector2(1f, 0f));
                break;
            case Stance.Airborne:
                rig.Jump(new Vector2(0f, 1f));
                rig.Frames(3);
                break;
        }

        // The item is placed on the character itself, so it is picked up without any movement,
        // whatever the stance.
        HazardRig.Place(rig, "Prefabs/Items/JetPack", rig.PlayerPosition);
        Assert.True(rig.FramesUntil(() => rig.Player.IsJetPackMode, 5));
        float y = rig.PlayerPosition.Y;
        rig.Frames(10);

        PlayerActive player = rig.Player;
        Assert.Equal(player.JetPackSpeed * 10 * Time.PhysicsStep, rig.PlayerPosition.Y - y, 1);
        // The flight is centred in the shaft, even when it began at a wall. The locks below differ
        // from the full lock of a clinging body, so they show that the wall's hold was released.
        Assert.Equal(0f, player.Transform.LocalPosition.X, 3);
        Assert.Equal(CharacterDirection.AIRIAL, player.CharacterDirection);
        Assert.Equal(BodyLocks.PositionZ | BodyLocks.Rotation, player.PlayerRigidbody!.Locks);
        Assert.False(player.SlipFlag);
        Assert.False(player.GuideLine!.SceneObject.ActiveSelf);
    }

    /// <summary>The flight passes through the level's solids, so a knock-back halfway would leave the character in them.</summary>
    [Fact]
    public void BulletsPassThroughAFlyingCharacter()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Player.JetPackModeOn();
        rig.Frames(1);
        // The bullet starts half a unit above, right in the flight path. A hit would show as a
        // CrashBound line, a spent bullet or a changed velocity.
        SceneObject bullet = HazardRig.Place(rig, "Prefabs/Hazards/Bullet", rig.PlayerPosition + new Vector3(0f, 0.5f, 0f));
        rig.Frames(5);

        Assert.True(rig.Player.IsJetPackMode);
        Assert.True(bullet.ActiveSelf);
        Assert.DoesNotContain("CrashBound", GameFixture.Lines);
        HazardRig.AssertClose(new Vector3(0f, rig.Player.JetPackSpeed, 0f), rig.Player.PlayerRigidbody!.Velocity);
    }

    /// <summary>
    /// The four orders cover either one starting first, combined with either one ending first, so
    /// both nested and interleaved overlaps occur.
    /// </summary>
    public static TheoryData<string[]> Overlaps => new()
    {
        // Each step: "barrier" raises the barrier, "fly" starts a flight, "land" ends it, "expire" lets the barrier run out.
        { ["barrier", "fly", "land", "expire"] },
        { ["fly", "barrier", "expire", "land"] },
        { ["barrier", "fly", "expire", "land"] },
        { ["fly", "barrier", "land", "expire"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void TheBarrierAndAFlightKeepEachOthersLayerPairsWhileEitherStillNeedsThem(string[] steps)
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        PlayerActive player = rig.Player;
        // The long timer keeps the barrier up through the other steps, so that only "expire" ends
        // it.
        player.BarrierTimer = 100f;
        bool barrier = false;
        bool flying = false;
        foreach (string step in steps)
        {
            switch (step)
            {
                case "barrier":
                    player.ActiveBarrier();
                    barrier = true;
                    break;
                case "fly":
                    player.JetPackModeOn();
                    flying = true;
                    break;
                case "land":
                    player.JetPackModeOff();
                    flying = false;
                    break;
                case "expire":
                    // Raising the barrier again with 0.04 s gives it two steps of 0.02 s, and the
                    // four frames run past its end.
                    player.BarrierTimer = 0.04f;
                    player.ActiveBarrier();
                    rig.Frames(4);
                    barrier = false;
                    break;
            }

            rig.Frames(1);
            AssertPassThrough(barrier, flying, step);
        }
    }

    /// <summary>
    /// A pair must be ignored while either effect needs it and restored once neither does. A flight
    /// covers both player layers against the level's solids and bullets; the barrier covers only
    /// the Player layer, against spikes and bullets. With the barrier alone, Player passes through
    /// spikes but PlayerSplat does not.
    /// </summary>
    private static void AssertPassThrough(bool barrier, bool flying, string after)
    {
        PhysicsWorld physics = PhysicsWorld.Current;
        foreach (int own in new[] { GameLayers.Player, GameLayers.PlayerSplat })
        {
            foreach (int level in GameLayers.LevelSolids)
            {
                bool shielded = barrier && own == GameLayers.Player && level == GameLayers.Spike;
                Assert.True(shielded || flying == physics.IsLayerPairIgnored(own, level), $"after {after}: layers {own} and {level}");
                Assert.True(!shielded || physics.IsLayerPairIgnored(own, level), $"after {after}: layers {own} and {level} (barrier)");
            }

            bool bullets = flying || (barrier && own == GameLayers.Player);
            Assert.True(bullets == physics.IsLayerPairIgnored(own, GameLayers.Bullet), $"after {after}: layers {own} and bullets");
        }
    }
}
