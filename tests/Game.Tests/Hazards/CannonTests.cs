/*
 * Places copies of the shipped cannon in the top area and checks its firing rhythm, the flight of
 * its bullets, the score for touching it and the reuse of bullets that leave the view. PlaceCannon
 * sets position, turn and fire rate before any frame runs, and Bullets reads the active bullets
 * from the cannon's children. Timing is counted in frames, thirty to the second, so the counts sit
 * a frame or so either side of each expected shot.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Game.Tests.Gameplay;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Hazards;

/// <summary>The shipped cannon and its bullets in the real game main scene.</summary>
public sealed class CannonTests
{
    /// <summary>A spot inside the camera's view, clear of the character on the start area.</summary>
    private static readonly Vector3 InView = new(-2f, 3f, 0f);

    [Fact]
    public void ACannonFiresOnGameTimeAndHoldsFireWhilePaused()
    {
        using var rig = new ClimbRig();
        CannonObject cannon = PlaceCannon(rig, fireRate: 1f, InView, turnDegrees: -90f);
        rig.Frames(29);
        Assert.Empty(Bullets(cannon));
        rig.Frames(2);
        Assert.Single(Bullets(cannon));

        rig.Manager.SetPause(true);
        // Three seconds pass under pause, enough for three shots at this rate, yet the count must
        // stay at one.
        rig.Frames(90);
        Assert.Single(Bullets(cannon));

        rig.Manager.SetPause(false);
        rig.Frames(31);
        Assert.Equal(2, Bullets(cannon).Count);
    }

    [Fact]
    public void ABulletFliesAlongTheCannonsUpAxisFromTheMuzzleAndTheCannonCanBeSilenced()
    {
        using var rig = new ClimbRig();
        CannonObject cannon = PlaceCannon(rig, fireRate: 0.5f, InView, turnDegrees: -90f);
        // Turning by -90 degrees about Z takes the up axis from +Y to +X, so the bullets fly
        // across the shaft.
        HazardRig.AssertClose(new Vector3(1f, 0f, 0f), cannon.Transform.Up);
        Assert.True(rig.FramesUntil(() => Bullets(cannon).Count == 1, 30));
        BulletObject bullet = Bullets(cannon)[0];
        Rigidbody body = bullet.GetComponent<Rigidbody>()!;
        HazardRig.AssertClose(cannon.Transform.Up * cannon.BulletSpeed, body.Velocity);
        float x = bullet.Transform.Position.X;
        // Fifteen frames are half a second, hence BulletSpeed * 0.5 in the expected position; one
        // decimal of precision leaves room for step timing.
        rig.Frames(15);
        Assert.Equal(x + (cannon.BulletSpeed * 0.5f), bullet.Transform.Position.X, 1);

        cannon.DeAtcivateCannon();
        Assert.False(cannon.SceneObject.ActiveSelf);
        Assert.False(cannon.FireCannon!.IsRunning);
    }

    [Fact]
    public void TouchingACannonIsWorthFiveHundredAndSilencesIt()
    {
        using var rig = new ClimbRig();
        // The cannon is put right on the character so that they overlap, and the two frames give
        // physics time to report the contact.
        CannonObject cannon = PlaceCannon(rig, fireRate: 0.5f, rig.PlayerPosition, turnDegrees: 0f);
        rig.Frames(2);
        Assert.Equal(500, rig.Manager.Score);
        Assert.False(cannon.SceneObject.ActiveSelf);
    }

    /// <summary>A run that waits for its first jump keeps only the bullets still in view, however long it waits.</summary>
    [Fact]
    public void BulletsThatLeaveTheShaftsViewAreTakenBackAndFiredAgain()
    {
        using var rig = new ClimbRig();
        CannonObject cannon = PlaceCannon(rig, fireRate: 0.1f, InView, turnDegrees: -90f);
        // From x = -2 to the view's edge near 3.1 is 5.1 units, about a quarter of a second at
        // speed 20, so with a shot each 0.1 s a few bullets are in flight at once.
        cannon.BulletSpeed = 20f;
        Camera camera = rig.Manager.IngameCamera!;
        for (int second = 0; second < 20; second++)
        {
            rig.Frames(30);
            foreach (BulletObject flying in Bullets(cannon))
            {
                Vector3 screen = camera.WorldToScreenPoint(flying.Transform.Position);
                // The margin of a fifth of the screen on either side lets a bullet slip just past
                // the edge before it is taken back.
                Assert.InRange(screen.X, -0.2f * Screen.Width, 1.2f * Screen.Width);
            }
        }

        var made = new List<BulletObject>();
        // Inactive bullets are counted too, so this is the number ever made and kept. Twenty
        // seconds at 0.1 s is about 200 shots, and six objects at most shows that they are reused.
        cannon.SceneObject.GetComponentsInChildren(made, includeInactive: true);
        Assert.InRange(made.Count, 2, 6);
        Assert.NotEmpty(Bullets(cannon));
    }

    /// <summary>The game camera shows x within about ±3.1 and y within about ±5.5 of the shaft's plane.</summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(3f, 5f, false)]
    [InlineData(4f, 0f, true)]
    [InlineData(-4f, 0f, true)]
    [InlineData(0f, -7f, true)]
    [InlineData(0f, 20f, false)]
    [InlineData(0f, 30f, true)]
    public void ABulletHasLeftTheViewPastASideBelowTheBottomOrFarAboveTheTop(float x, float y, bool gone)
    {
        using var rig = new ClimbRig(play: false);
        // The rule needs nothing but the camera matrix and a point, so the run is not started. The
        // rows show it is lopsided: y = 20 above still counts as in view, while y = -7 below does
        // not.
        Assert.Equal(gone, ShaftView.HasLeft(rig.Manager.IngameCamera!.WorldToClipMatrix, new Vector3(x, y, 0f)));
    }

    private static CannonObject PlaceCannon(ClimbRig rig, float fireRate, Vector3 at, float turnDegrees)
    {
        SceneObject copy = HazardRig.Place(rig, "Prefabs/Hazards/Cannon", at);
        copy.Transform.Rotation = Rotations.FromEuler(0f, 0f, turnDegrees);
        CannonObject cannon = copy.GetComponent<CannonObject>()!;
        cannon.FireRate = fireRate;
        return cannon;
    }

    private static List<BulletObject> Bullets(CannonObject cannon)
    {
        var bullets = new List<BulletObject>();
        cannon.SceneObject.GetComponentsInChildren(bullets);
        return bullets;
    }
}
