/*
 * Checks that a physics world built ahead of time is the one the runtime goes on using, and that
 * it steps exactly like one built on first use. Fall runs the same drop in both modes and records
 * both bodies' positions, and the test compares the two lists for exact equality.
 */
using System.Numerics;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class WorldAheadTests
{
    [Fact]
    public void AWorldBuiltAheadIsTheRuntimesWorldAndStepsAsOneBuiltOnFirstUse()
    {
        List<Vector3> ahead = Fall(buildAhead: true, out bool sameWorld);
        List<Vector3> onFirstUse = Fall(buildAhead: false, out _);

        Assert.True(sameWorld);
        Assert.Equal(onFirstUse, ahead);
    }

    /// <summary>A ball and a box dropped onto a floor, their positions after every step.</summary>
    private static List<Vector3> Fall(bool buildAhead, out bool sameWorld)
    {
        using var rig = new PhysicsRig(buildAhead);
        rig.Floor();
        Rigidbody ball = rig.Ball(new Vector3(0.2f, 2f, 0f));
        Rigidbody box = rig.Ball(new Vector3(0.6f, 3.5f, 0.1f), name: "box");
        // The rig made this body as a ball, so its sphere is switched off before the box collider
        // takes over.
        box.SceneObject.GetComponent<SphereCollider>()!.Enabled = false;
        box.SceneObject.AddComponent<BoxCollider>();
        var positions = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            positions.Add(ball.Transform.Position);
            positions.Add(box.Transform.Position);
        }

        // Building ahead once a world exists must not replace it, which the comparison by
        // reference shows.
        PhysicsWorld.BuildAhead(rig.Runtime);
        sameWorld = ReferenceEquals(rig.World, PhysicsWorld.Of(rig.Runtime));
        return positions;
    }
}
