/*
 * Hands touches to the real player and checks what follows: the clamped aim, the launch, the
 * landing, the slide and the counted height. ClimbRig.Jump covers a whole press, drag and release;
 * tests that need only part of this path call the player directly. Tests that compare speeds or
 * slide times set the frame to one physics step, so that a frame count gives a time.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>Aiming, jumps, double jumps, the slide and the height count, against real physics.</summary>
public sealed class MovementTests
{
    /// <summary>Speed of a jump with the default power: 400 over one 0.02 s step on a body of mass 1.1.</summary>
    private const float JumpSpeed = 400f / 55f;

    /// <summary>
    /// RIGHT allows -90 to 55 degrees, STANDARD 0 to 180, and LEFT has 125 as its upward bound. An
    /// aim outside the range goes to the bound on its own side: in RIGHT, (-1, 0.1) leans up and
    /// gives 55, while (-1, -0.1) leans down and gives -90. An aim inside, such as (-0.3, 1) at
    /// 106.699, is kept.
    /// </summary>
    [Theory]
    [InlineData(CharacterDirection.RIGHT, 1f, 0f, 0f)]
    [InlineData(CharacterDirection.RIGHT, 0.5f, 0.866f, 55f)]
    [InlineData(CharacterDirection.RIGHT, 0f, -1f, -90f)]
    [InlineData(CharacterDirection.RIGHT, -1f, 0.1f, 55f)]
    [InlineData(CharacterDirection.RIGHT, -1f, -0.1f, -90f)]
    [InlineData(CharacterDirection.LEFT, -0.5f, 0.866f, 125f)]
    [InlineData(CharacterDirection.LEFT, 1f, 0.1f, 125f)]
    [InlineData(CharacterDirection.STANDARD, 1f, -0.1f, 0f)]
    [InlineData(CharacterDirection.STANDARD, -1f, -0.1f, 180f)]
    [InlineData(CharacterDirection.STANDARD, -0.3f, 1f, 106.699f)]
    [InlineData(CharacterDirection.AIRIAL, 0f, -1f, -90f)]
    public void AnAimBeyondTheStancesRangeSnapsToTheBoundItLeansTo(CharacterDirection stance, float x, float y, float expectedDegrees)
    {
        using var rig = new ClimbRig();
        rig.Player.SetRotationPlayer(stance);
        rig.Player.DrawGuideLineJoystick(new Vector2(x, y));
        // Comparing unit vectors avoids a mismatch between equal angles such as -90 and 270.
        float r = expectedDegrees * Rotations.Deg2Rad;
        AssertClose(new Vector3(MathF.Cos(r), MathF.Sin(r), 0f), rig.Player.DirectionalVector, 1e-3f);
    }

    [Fact]
    public void AJumpFromTheStartLandsOnTheWallFacingAwayFromItAndCountsTheClimb()
    {
        using var rig = new ClimbRig();
        float startY = rig.PlayerPosition.Y;
        rig.Jump(new Vector2(1f, 1f));
        Assert.True(rig.Player.FirstJumpFlag);
        Assert.False(rig.Manager.BaseFletForm!.ActiveSelf);
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection != CharacterDirection.AIRIAL));

        Assert.Equal(CharacterDirection.LEFT, rig.Player.CharacterDirection);
        Assert.Equal(BodyLocks.All, rig.Player.PlayerRigidbody!.Locks);
        Assert.Equal("RightWall", rig.Player.ParentObject!.Name);
        Assert.Equal(new Vector3(-1f, 0f, 0f), rig.Player.Transform.Forward, new Vector3Tolerance(1e-4f));
        float climbed = rig.PlayerPosition.Y - startY;
        Assert.True(climbed > 0.5f);
        // The manager counts height in body heights, not in world units.
        Assert.Equal(climbed / rig.Player.BodyHeight, rig.Manager.Height, 2);
    }

    [Fact]
    public void AReleaseOnAWallWithoutAnAimSinceLandingStaysPut()
    {
        using var rig = new ClimbRig();
        rig.Jump(new Vector2(1f, 1f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection == CharacterDirection.LEFT));
        // The release comes without a press or drag since the landing, so the aim of the previous
        // jump must not be used again.
        rig.Player.TouchUpEvent();
        rig.Frames(3);
        Assert.Equal(CharacterDirection.LEFT, rig.Player.CharacterDirection);
    }

    [Fact]
    public void AfterTheSlideTimerTheCharacterSlidesDownAVerticalWallAtSlipSpeed()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Jump(new Vector2(1f, 1f));
        Assert.True(rig.FramesUntil(() => rig.Player.CharacterDirection == CharacterDirection.LEFT));
        // 45 frames of 0.02 s are 0.9 s, still before the slide. It must begin within the next 10
        // frames, so by about 1.1 s.
        rig.Frames(45);
        Assert.False(rig.Player.SlipFlag);
        Assert.True(rig.FramesUntil(() => rig.Player.SlipFlag, 10));
        rig.Frames(1);
        float y = rig.PlayerPosition.Y;
        rig.Frames(25);
        // 25 frames last 0.5 s, so half a unit down means a slide of 1 unit per second.
        Assert.Equal(-0.5f, rig.PlayerPosition.Y - y, 2);
        Assert.Equal(CharacterDirection.LEFT, rig.Player.CharacterDirection);
    }

    /// <summary>
    /// The argument is the wall's normal, and the slide runs at right angles to it. A normal t
    /// degrees above the x axis therefore gives a slide t degrees off straight down: 29 still
    /// moves, 31 does not.
    /// </summary>
    [Theory]
    [InlineData(29f, true)]
    [InlineData(31f, false)]
    public void ASlideMoreThan30DegreesOffStraightDownDoesNotMove(float wallTilt, bool moves)
    {
        using var rig = new ClimbRig();
        rig.Player.SetRotationPlayer(CharacterDirection.RIGHT);
        Vector3 before = rig.PlayerPosition;
        float t = wallTilt * Rotations.Deg2Rad;
        rig.Player.SlipPlayer(new Vector3(MathF.Cos(t), MathF.Sin(t), 0f));
        Assert.Equal(moves, rig.PlayerPosition != before);
    }

    [Fact]
    public void DoubleJumpsGoAlongTheLastAirAimUnclampedAndRunOut()
    {
        using var rig = new ClimbRig();
        rig.Fixture.Host.FrameSeconds = Time.PhysicsStep;
        rig.Jump(new Vector2(0f, 1f));
        rig.Frames(3);
        Vector3 flying = rig.Player.PlayerRigidbody!.Velocity;

        // No double jump is available yet, so only gravity may change the speed, by 9.81 * 0.02,
        // or about 0.196.
        rig.Jump(new Vector2(1f, -1f));
        rig.Frames(1);
        Assert.Equal(flying.Y - (9.81f * Time.PhysicsStep), rig.Player.PlayerRigidbody.Velocity.Y, 2);

        rig.Player.DoubleJumpCount = 2;
        var down = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        for (int left = 1; left >= 0; left--)
        {
            rig.Jump(new Vector2(1f, -1f));
            rig.Frames(1);
            Assert.Equal(left, rig.Player.DoubleJumpCount);
            // Each double jump replaces the velocity instead of adding to it, so both passes
            // expect the same value: about 7.27 along (0.707, -0.707), plus one step of gravity.
            // The downward aim is kept as given.
            Assert.Equal(down * JumpSpeed, rig.Player.PlayerRigidbody.Velocity - new Vector3(0f, -9.81f * Time.PhysicsStep, 0f), new Vector3Tolerance(0.05f));
        }
    }

    [Fact]
    public void HeightIsCountedOnlyAboveTheHighestPointCountedSoFar()
    {
        using var rig = new ClimbRig();
        PlayerActive player = rig.Player;
        // Freezing the body keeps gravity from changing the heights set below.
        player.SetFreezeRigidbody(true);
        float bodyHeight = player.BodyHeight;
        Vector3 start = rig.PlayerPosition;
        // Dropping from 3 to 1 takes nothing off the count, and rising to 4 adds only the part
        // above 3.
        float[] climb = [3f, 1f, 4f];
        float[] expected = [3f / bodyHeight, 3f / bodyHeight, 4f / bodyHeight];
        for (int i = 0; i < climb.Length; i++)
        {
            player.Transform.Position = start + new Vector3(0f, climb[i], 0f);
            rig.Frames(2);
            Assert.Equal(expected[i], rig.Manager.Height, 3);
        }
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    private sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
