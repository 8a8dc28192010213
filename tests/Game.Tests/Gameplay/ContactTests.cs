/*
 * Throws the real player at slabs, hot plates, spikes and shaft walls, then reads its stance, the
 * surface it is parented to, its velocity and the logged lines. Slab and Place put a template into
 * the scene, and Launch puts the character in the air with a known position and velocity. Where
 * single physics steps matter, a test first sets the frame length to one step, so frames and steps
 * match. The last test needs no rig and checks the scroll formula alone.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>The contact rules, with the character thrown at real colliders placed in the shaft.</summary>
public sealed class ContactTests
{
    /// <summary>
    /// Rolling the slab turns the normal of its underside from straight down by the same angle. At
    /// 59 degrees it still counts as a ceiling, so the character stays airborne and unattached. At
    /// 61 the normal is about (0.87, -0.48), which faces right, and the character clings in the
    /// RIGHT stance.
    /// </summary>
    [Theory]
    [InlineData(59f, CharacterDirection.AIRIAL)]
    [InlineData(61f, CharacterDirection.RIGHT)]
    public void ASurfaceWithin60DegreesOfStraightDownIsACeilingBeyondItAWall(float tilt, CharacterDirection expected)
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        SceneObject slab = Slab(rig, new Vector3(0f, 1.6f, 0f), tilt);
        Launch(rig, new Vector3(0f, 0f, 0f), new Vector3(0f, 5f, 0f));

        // In free flight the rise would last about 25 steps; the slab stops it well before.
        int steps = 0;
        // The first operand is true on each call and is there to count the checks. The wait ends
        // on either outcome: clinging makes the slab the parent, and a ceiling stops the rise.
        Assert.True(rig.FramesUntil(() => ++steps > 0 && (rig.Player.ParentObject == slab || rig.Player.PlayerRigidbody!.Velocity.Y <= 0f), 60));
        Assert.True(steps < 20, $"the character never reached the slab ({steps} steps)");
        rig.Frames(1);
        Assert.Equal(expected, rig.Player.CharacterDirection);
        Assert.Equal(expected != CharacterDirection.AIRIAL, rig.Player.ParentObject == slab);
    }

    /// <summary>
    /// A roll of 46 degrees turns the top's normal to about (-0.72, 0.69), so the surface faces
    /// left and gives the LEFT stance. Both cases attach the character to the slab; only the stance
    /// differs.
    /// </summary>
    [Theory]
    [InlineData(44f, CharacterDirection.STANDARD)]
    [InlineData(46f, CharacterDirection.LEFT)]
    public void AFloorWithin45DegreesOfStraightUpIsLandedOnBeyondItClungTo(float tilt, CharacterDirection expected)
    {
        using var rig = new ClimbRig();
        SceneObject slab = Slab(rig, new Vector3(0f, -1.2f, 0f), tilt);
        Launch(rig, new Vector3(0f, 0.4f, 0f), new Vector3(0f, -1f, 0f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection != CharacterDirection.AIRIAL, 60));
        Assert.Equal(expected, rig.Player.CharacterDirection);
        Assert.Same(slab, rig.Player.ParentObject);
    }

    [Fact]
    public void AWallJustLeftIsNotTakenAgainWhileMovingAwayFromIt()
    {
        using var rig = new ClimbRig();
        rig.Jump(new Vector2(1f, 1f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection == CharacterDirection.LEFT));
        SceneObject left = rig.Player.ParentObject!;
        rig.Jump(new Vector2(-1f, 0.6f));
        // After one frame the character is still close to the wall it left, so attaching on
        // contact alone would put it straight back into the LEFT stance.
        rig.Frames(1);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection != CharacterDirection.AIRIAL));
        Assert.Equal(CharacterDirection.RIGHT, rig.Player.CharacterDirection);
        Assert.NotSame(left, rig.Player.ParentObject);
    }

    /// <summary>
    /// Angles run counter-clockwise from +x. A plate whose middle lies to the right of the
    /// character throws it up and to the left, at 135 degrees; one to the left throws it to 45. The
    /// 6 degree margin leaves room for gravity in the extra frame.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 135f)]
    [InlineData(-0.6f, 45f)]
    public void AHotPlateFacingUpKnocksTheCharacterAwayFromItsMiddle(float plateOffset, float expectedDegrees)
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        SceneObject plate = Place(rig, "Prefabs/Stage/Parts/Damage", new Vector3(plateOffset, -1.5f, 0f), 0f);
        Launch(rig, new Vector3(0f, 0f, 0f), new Vector3(0f, -2f, 0f));
        Assert.True(rig.FramesUntil(() => GameFixture.Lines.Contains("CrashBound"), 60));
        rig.Frames(1);
        Vector3 v = rig.Player.PlayerRigidbody!.Velocity;
        float angle = MathF.Atan2(v.Y, v.X) * Rotations.Rad2Deg;
        Assert.InRange(angle, expectedDegrees - 6f, expectedDegrees + 6f);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
        Assert.True(plate.IsAlive);
    }

    [Fact]
    public void AHotPlateHitOnItsBackOnlySaysSo()
    {
        using var rig = new ClimbRig();
        // The half turn puts the plate's back towards the falling character. The logged angle
        // proves that the contact was handled, so the missing CrashBound line cannot come from a
        // plain miss.
        Place(rig, "Prefabs/Stage/Parts/Damage", new Vector3(0f, -1.2f, 0f), 180f);
        Launch(rig, new Vector3(0f, 0f, 0f), new Vector3(0f, -2f, 0f));
        Assert.True(rig.FramesUntil(() => GameFixture.Lines.Any(l => l.StartsWith("Damage Angle : ", StringComparison.Ordinal)), 60));
        Assert.DoesNotContain("CrashBound", GameFixture.Lines);
    }

    [Fact]
    public void WithTheBarrierUpASpikeHitIsClungToAndItsKnockBackWaitsForTheBarriersEnd()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        // The quarter turn points the spikes' upper side to the left, into the shaft, where the
        // jump to the right meets them.
        Place(rig, "Prefabs/Stage/Parts/Spike", new Vector3(2.25f, -2.2f, 0f), 90f);
        rig.Player.SetActiveBarrier(true);
        rig.Jump(new Vector2(1f, 0.3f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection != CharacterDirection.AIRIAL, 60));
        Assert.Equal(CharacterDirection.LEFT, rig.Player.CharacterDirection);
        Assert.True(rig.Player.CrashInfo.CrashFlag);
        Assert.DoesNotContain("CrashBound", GameFixture.Lines);

        // The hit is still held in CrashFlag. Once the barrier is down, the next frame must find
        // the flag cleared and the character moving in -x, away from the spikes.
        rig.Player.SetActiveBarrier(false);
        rig.Frames(1);
        Assert.False(rig.Player.CrashInfo.CrashFlag);
        Assert.Equal(CharacterDirection.AIRIAL, rig.Player.CharacterDirection);
        Assert.True(rig.Player.PlayerRigidbody!.Velocity.X < -6f, $"not knocked away from the spikes: {rig.Player.PlayerRigidbody.Velocity}");
    }

    [Fact]
    public void ASurfacePushedIntoTheCharacterSplatsItAndBlocksJumping()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Jump(new Vector2(0f, 1f));
        rig.Frames(2);
        // Placing the character inside the right wall at rest stands in for a wall that moves into
        // it.
        Launch(rig, new Vector3(2.3f, 0f, 0f), Vector3.Zero);
        Assert.True(rig.FramesUntil(() => rig.Player.SplatFlag, 10));
        Assert.Contains("Splat Enter", GameFixture.Lines);
        float y = rig.PlayerPosition.Y;
        rig.Frames(1);

        // The push for a wall on the right (normal -x): straight down at 4 units per second.
        Assert.Equal(-4f * Time.PhysicsStep, rig.PlayerPosition.Y - y, 2);
        // This aim points left, so a jump that got through would show as a negative x velocity.
        rig.Player.TouchDownEvent(new Vector2(-1f, 1f));
        rig.Player.TouchUpEvent();
        Assert.Equal(0f, rig.Player.PlayerRigidbody!.Velocity.X, 3);
    }

    [Fact]
    public void InTheScrollZoneAboveItsCentreAStillCharacterScrollsTheLevelAtAbout22Point78TimesScrollSpeed()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Player.FirstJumpFlag = true;
        // With the body frozen, neither gravity nor a jump moves the character, so a change in its
        // height comes from scrolling. The first frame lets the zone take hold; the second is
        // measured.
        rig.Player.SetFreezeRigidbody(true);
        rig.Player.Transform.Position = new Vector3(0f, 4.3f, 0f);
        rig.Frames(1);
        Assert.Contains("OutScroll", GameFixture.Lines);
        float areaY = rig.Manager.AreaList![0].Transform.Position.Y;
        float playerY = rig.PlayerPosition.Y;
        rig.Frames(1);
        // 1.5 to the sixth is 11.390625, and twice that is 22.78125. Level and character must sink
        // by the same distance, or the character would drift against the walls.
        float expected = 2f * MathF.Pow(1.5f, 6f) * rig.Manager.ScrollSpeed * Time.PhysicsStep;
        Assert.Equal(-expected, rig.Manager.AreaList[0].Transform.Position.Y - areaY, 3);
        Assert.Equal(-expected, rig.PlayerPosition.Y - playerY, 3);
    }

    /// <summary>
    /// A negative depth lies above the centre and gives the same factor as the centre itself, so
    /// the scroll does not speed up further there.
    /// </summary>
    [Theory]
    [InlineData(-0.2f, 3f, 22.78125f)]
    [InlineData(1.95f, 3f, 2f)]
    [InlineData(0f, 3f, 22.78125f)]
    public void TheConstantScrollSlowsWithDepthBelowTheZonesCentre(float below, float zoneHeight, float factor) =>
        Assert.Equal(factor, PlayerColliderController.ConstantScrollFactor(PlayerColliderController.DepthFactor(below, zoneHeight)), 3);

    /// <summary>A wall-tagged slab whose top and bottom faces are tilted <paramref name="tilt"/> degrees about z.</summary>
    private static SceneObject Slab(ClimbRig rig, Vector3 at, float tilt)
    {
        // The slab is 2 wide and only 0.4 thick, so a character moving along y through its centre
        // meets a broad face and not an end.
        SceneObject slab = Place(rig, "Prefabs/Stage/Parts/Ledge", at, tilt);
        slab.Transform.LocalScale = new Vector3(2f, 0.4f, 1.5f);
        return slab;
    }

    private static SceneObject Place(ClimbRig rig, string template, Vector3 at, float rollDegrees)
    {
        SceneObject t = rig.Fixture.Runtime.Resources.LoadTemplate(template)!;
        return SceneObject.Instantiate(t, at, Rotations.FromEuler(0f, 0f, rollDegrees));
    }

    /// <summary>The character in the air at <paramref name="at"/>, moving at <paramref name="velocity"/>, after its first jump.</summary>
    private static void Launch(ClimbRig rig, Vector3 at, Vector3 velocity)
    {
        // The order matters: the character is detached and unfrozen before its position and
        // velocity are written, so neither is set on a body still held by a surface.
        PlayerActive player = rig.Player;
        player.FirstJumpFlag = true;
        rig.Manager.FristJump();
        player.ChangeTransFormParent(null);
        player.SetRotationPlayer(CharacterDirection.AIRIAL);
        player.SetFreezeRigidbody(false);
        player.Transform.Position = at;
        player.PlayerRigidbody!.Velocity = velocity;
    }
}
