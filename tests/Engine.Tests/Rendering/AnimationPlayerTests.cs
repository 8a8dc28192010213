/*
 * Tests how an AnimationPlayer advances, poses and ends its states, on frames of a quarter second.
 * The constructor gives each test a player with a child "Arm" and a looping one-second state
 * "Wave" that lifts the arm from 0 to 4, so the arm's height is four times the state's time. Tests
 * then run frames and compare time and pose.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.RenderingTests;

public sealed class AnimationPlayerTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly AnimationPlayer player;
    private readonly Transform arm;

    public AnimationPlayerTests()
    {
        world.Start(frameSeconds: 0.25);
        player = world.Spawn<AnimationPlayer>("Quokka");
        arm = new SceneObject("Arm").Transform;
        arm.SetParent(player.Transform, keepWorld: false);
        var wave = new AnimationState { Name = "Wave", Length = 1f, Loop = true };
        var track = new AnimationTrack { Target = "Arm", Property = AnimatedProperty.LocalPosition };
        track.Keys.Add(new AnimationKey(0f, Vector3.Zero));
        track.Keys.Add(new AnimationKey(1f, new Vector3(0f, 4f, 0f)));
        wave.Tracks.Add(track);
        player.States.Add(wave);
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void ANamedStateMovesItsTargetAndLoops()
    {
        player.Play("Wave");

        world.Frames(2);
        // Two frames make 0.5 s, halfway between the keys at 0 and 4.
        Assert.Equal(new Vector3(0f, 2f, 0f), arm.LocalPosition);

        world.Frames(3);
        // Five frames make 1.25 s, which wraps past the length of 1 to 0.25.
        Assert.Equal(0.25f, player.StateTime, 4);
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
    }

    [Fact]
    public void ProceduralStatesGetTheirTimeAndSingleStatesHoldTheirEnd()
    {
        var seen = new List<float>();
        player.AddState("Jump", 0.5f, loop: false, seen.Add);

        player.Play("Jump");
        world.Frames(4);

        // Four frames bring only three calls: the time stops at the length of 0.5, and once that
        // end is posed the callback gets nothing more.
        Assert.Equal([0f, 0.25f, 0.5f], seen);
        Assert.False(player.IsPlaying);
        Assert.True(player.IsInState("Jump"));
    }

    [Fact]
    public void APlayerPosingOnlyInViewKeepsTimeOutOfViewAndPosesAgainInView()
    {
        Screen.SetSize(720, 1280);
        Camera camera = world.Spawn<Camera>("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        player.PoseOnlyInView = true;
        player.Play("Wave");
        world.Frames(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);

        player.Transform.Position = new Vector3(0f, 30f, 0f);
        world.Frames(1);
        // Thirty units up is out of view, so the arm keeps its height of 1 although the time has
        // moved on to 0.5.
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);
        Assert.Equal(0.5f, player.StateTime, 4);

        // A mask of 0 shows the camera no layer, so even back at the origin the player is not
        // posed.
        camera.CullingMask = 0;
        player.Transform.Position = Vector3.Zero;
        world.Frames(1);
        Assert.Equal(new Vector3(0f, 1f, 0f), arm.LocalPosition);

        camera.CullingMask = -1;
        world.Frames(1);
        // The fourth frame completes the second, 1.0 wraps to 0, and posing resumes from that
        // time, not from where it paused.
        Assert.Equal(0f, player.StateTime, 4);
        Assert.Equal(Vector3.Zero, arm.LocalPosition);
    }

    [Fact]
    public void AnUnknownStateIsLoggedAndKeepsTheCurrentOne()
    {
        player.Play("Wave");
        player.Play("Dance");

        Assert.True(player.IsInState("Wave"));
        Assert.Contains(TestWorld.Warnings(), w => w.Contains("no state named 'Dance'", StringComparison.Ordinal));
    }
}
