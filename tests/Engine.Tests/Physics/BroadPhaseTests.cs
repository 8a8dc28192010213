using System.Numerics;
using Jitter2;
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
            world.CreateRigidBody().AddShape(new SphereShape(1f));
        }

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
        Assert.All(logs, log => Assert.Equal(35, log.Entries.Count(e => e.Kind == "trigger persist" && e.Frame == Time.FrameCount)));
    }
}
