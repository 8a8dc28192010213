/*
 * Follows the barrier from pickup to expiry, through a second pickup, a restart and a pause. Every
 * test sets BarrierTimer before ActiveBarrier, steps frames, and uses AssertShielded to check that
 * the player's flag, the shield object and the ignored layer pairs agree.
 */
using QuokkaHops.Engine.Physics;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The barrier on the real player: its time, its shield, and the layers it switches off.</summary>
public sealed class BarrierTests
{
    [Fact]
    public void TheBarrierSwitchesBulletsAndSpikesOffForItsTimeAndASecondPickupStartsItAgain()
    {
        using var rig = new ClimbRig();
        PlayerActive player = rig.Player;
        player.BarrierTimer = 1f;
        BarrierComponet barrier = player.BarriderObject!;
        AssertShielded(rig, false);

        player.ActiveBarrier();
        AssertShielded(rig, true);
        rig.Frames(21);
        player.ActiveBarrier();
        // At 30 frames a second the first barrier would end at frame 30. This is frame 48, but
        // just 27 frames or 0.9 s after the second pickup, so the shield stands; five more frames
        // pass the full second.
        rig.Frames(27);
        AssertShielded(rig, true);
        rig.Frames(5);
        AssertShielded(rig, false);
        Assert.False(barrier.BarrierActive!.IsRunning);
    }

    [Fact]
    public void ARestartWhileTheBarrierIsUpBringsTheLayersBackAndTheNextPickupStillWorks()
    {
        using var rig = new ClimbRig();
        PlayerActive player = rig.Player;
        player.BarrierTimer = 5f;
        player.ActiveBarrier();
        rig.Frames(10);
        AssertShielded(rig, true);

        rig.Manager.RestartGame();
        AssertShielded(rig, false);

        rig.Frames(2);
        player.ActiveBarrier();
        AssertShielded(rig, true);
        Assert.True(player.BarriderObject!.BarrierActive!.IsRunning);
    }

    [Fact]
    public void TheBarrierTimeStandsStillWhileThePlayIsPaused()
    {
        using var rig = new ClimbRig();
        rig.Player.BarrierTimer = 0.5f;
        rig.Player.ActiveBarrier();
        rig.Manager.SetPause(true);
        // Two seconds pass here, four times the barrier's length, so a timer that ignored the
        // pause would have run out. The 20 frames after it are 0.67 s, enough for the untouched
        // 0.5 s.
        rig.Frames(60);
        AssertShielded(rig, true);
        rig.Manager.SetPause(false);
        rig.Frames(20);
        AssertShielded(rig, false);
    }

    /// <summary>
    /// The layer pairs belong to the physics world, not to the player, so they are checked
    /// separately: a barrier that ended without restoring them would leave bullets and spikes
    /// passing through.
    /// </summary>
    private static void AssertShielded(ClimbRig rig, bool shielded)
    {
        PhysicsWorld physics = PhysicsWorld.Current;
        PlayerActive player = rig.Player;
        Assert.Equal(shielded, player.IsBarrier);
        Assert.Equal(shielded, player.BarriderObject!.BarrierObject!.ActiveInHierarchy);
        Assert.Equal(shielded, physics.IsLayerPairIgnored(GameLayers.Bullet, GameLayers.Player));
        Assert.Equal(shielded, physics.IsLayerPairIgnored(GameLayers.Spike, GameLayers.Player));
    }
}
