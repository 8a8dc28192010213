/*
 * Checks how the broad phase stores overlapping pairs and the boxes of moving static colliders,
 * partly by reading the physics library's own tree. One test drives a bare library World; the
 * others build scene objects and advance them through the rig. xUnit makes a new instance of the
 * class for each test, so each gets its own rig, torn down by Dispose. Tests in one xUnit
 * collection do not run in parallel, which matters here because Time.FrameCount is static.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class BroadPhaseTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_librarys_pair_set_starts_at_the_small_size_and_still_grows_when_half_full()
    {
        // Against the library itself: a version that keeps its pairs differently fails here, not silently slower.
        var world = new World();
        PairSetStart.Shrink(world.DynamicTree);
        Assert.Equal((PairSetStart.Slots, 0), world.DynamicTree.HashSetInfo);

        for (int i = 0; i < 40; i++)
        {
            // No position is set, so the unit spheres all sit at the origin and each overlaps the
            // other 39.
            world.CreateRigidBody().AddShape(new SphereShape(1f));
        }

        // Each unordered pair is stored once: 40 * 39 / 2 = 780.
        Assert.Equal(40 * 39 / 2, world.DynamicTree.HashSetInfo.Count);
        Assert.True(world.DynamicTree.HashSetInfo.TotalSize > PairSetStart.Slots);
        world.Dispose();
    }

    [Fact]
    public void More_overlapping_colliders_than_the_pair_set_first_holds_all_meet()
    {
        // 36 zones in one place make 630 trigger pairs: the pair set grows while the first step finds them.
        var logs = new List<ContactLog>();
        for (int i = 0; i < 36; i++)
        {
            var zone = new SceneObject($"zone {i}");
            zone.Transform.Position = new Vector3(0.01f * i, 0f, 0f);
            zone.AddComponent<SphereCollider>().IsTrigger = true;
            logs.Add(zone.AddComponent<ContactLog>());
        }

        _rig.Step(3);

        Assert.All(logs, log => Assert.Equal(35, log.Count("trigger begin")));
        // The frame filter keeps only the last step's entries, so a pair lost after its begin
        // would show up here.
        Assert.All(logs, log => Assert.Equal(35, log.Entries.Count(e => e.Kind == "trigger persist" && e.Frame == Time.FrameCount)));
    }

    [Fact]
    public void A_static_collider_carried_along_keeps_room_ahead_in_the_broad_phase_and_is_met_where_it_is()
    {
        var ledge = new SceneObject("ledge");
        BoxCollider box = ledge.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.2f, 1f);
        for (int i = 0; i < 6; i++)
        {
            var post = new SceneObject($"post {i}");
            post.Transform.Position = new Vector3((2f * i) - 5f, -4f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        }

        _rig.Step();
        float y = 0f;
        // Casts its rays after the move but before the step, so the queries have to see the new
        // pose without a step to bring it in.
        void MoveAndLook(float by)
        {
            y += by;
            ledge.Transform.Position = new Vector3(0f, y, 0f);
            Assert.True(_rig.World.RayCast(new Vector3(0.3f, 3f, 0f), -Vector3.UnitY, 6f, PhysicsWorld.AllLayers, out RayHit top), $"ray onto the top at {y}");
            // The ledge is 0.2 thick, so its top is at y + 0.1: for y = 0.01 the ray travels 2.89.
            Assert.Equal(3f - (y + 0.1f), top.Distance, 3);
            Assert.True(_rig.World.RayCast(new Vector3(-0.3f, -3f, 0f), Vector3.UnitY, 6f, 1, out RayHit bottom), $"ray onto the bottom at {y}");
            Assert.Equal(3f + (y - 0.1f), bottom.Distance, 3);
            _rig.Step();
        }

        // Carried up a centimetre a step, like a scrolling level: put back in the tree once, with room above it that
        // lasts for many steps.
        MoveAndLook(0.01f);
        TreeBox first = TreeBoxOf(box);
        Assert.True(first.Max.Y >= y + 0.1f + ColliderShape.LeadReach, $"room above: {first.Max.Y}");
        for (int i = 0; i < 40; i++)
        {
            MoveAndLook(0.01f);
            // The 40 steps climb 0.4 in all, and an unchanged box shows that the collider was not
            // put back in the tree on the way.
            Assert.Equal(first, TreeBoxOf(box));
        }

        // Turned back down faster, it leaves its box below and is put back with the room that way.
        bool putBack = false;
        // At most 14 * 0.05 = 0.7 downwards, from about 0.41 to -0.29; the loop ends at the first
        // changed box.
        for (int i = 0; i < 14 && !putBack; i++)
        {
            MoveAndLook(-0.05f);
            TreeBox now = TreeBoxOf(box);
            if (!now.Equals(first))
            {
                putBack = true;
                Assert.True(now.Min.Y <= y - 0.1f - 0.1f - ColliderShape.LeadReach, $"room below: {now.Min.Y} at {y}");
            }
        }

        Assert.True(putBack, "put back in the tree below");
        Rigidbody ball = _rig.Ball(new Vector3(0f, y + 1f, 0f), radius: 0.3f);
        _rig.Step(60);
        // Ball radius 0.3 plus half the ledge's thickness, 0.1.
        Assert.Equal(y + 0.4f, ball.Transform.Position.Y, 2e-2f);
    }

    private static TreeBox TreeBoxOf(Collider collider)
    {
        // Reads the enlarged box stored in the tree node, not the shape's own tight bounds.
        ColliderShape shape = collider.Shape!;
        return shape.RigidBody.World.DynamicTree.Nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox;
    }
}
