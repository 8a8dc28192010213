using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class RayTests : IDisposable
{
    private const int Walls = 9;
    private const int Other = 3;

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_first_hit_is_the_nearest_collider_on_the_mask_with_point_normal_and_distance()
    {
        Wall("near other layer", 2f, Other);
        BoxCollider near = Wall("near wall", 4f, Walls);
        Wall("far wall", 8f, Walls);
        Wall("zone", 3f, Walls).IsTrigger = true;

        Assert.True(_rig.World.RayCast(Vector3.Zero, new Vector3(3f, 0f, 0f), 30f, 1 << Walls, out RayHit hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    public static TheoryData<string, int, float, bool, string?> FirstHits => new()
    {
        { "everything, triggers too", PhysicsWorld.AllLayers, 30f, true, "near other layer" },
        { "triggers on the mask", 1 << Walls, 30f, true, "zone" },
        { "too short to reach", 1 << Walls, 3f, false, null },
        { "nothing on the mask", 1 << 20, 30f, false, null },
    };

    [Theory]
    [MemberData(nameof(FirstHits))]
    public void The_mask_distance_and_trigger_choice_decide_what_a_ray_hits(string because, int mask, float distance, bool triggers, string? expected)
    {
        Wall("near other layer", 2f, Other);
        Wall("near wall", 4f, Walls);
        Wall("zone", 3f, Walls).IsTrigger = true;

        bool found = _rig.World.RayCast(Vector3.Zero, Vector3.UnitX, distance, mask, out RayHit hit, triggers);

        Assert.True(found == (expected is not null), because);
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void All_hits_come_nearest_first_each_with_its_own_point_normal_and_collider()
    {
        Wall("far", 8f, Walls);
        Wall("near", 4f, Walls);
        Wall("off the mask", 6f, Other);
        var hits = new List<RayHit> { default };

        int count = _rig.World.RayCastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 30f, 1 << Walls, hits);

        Assert.Equal(2, count);
        Assert.Equal(["far", "near"], hits.Select(h => h.SceneObject.Name));
        Assert.Equal([11.5f, 15.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal([8.5f, 4.5f], hits.Select(h => MathF.Round(h.Point.X, 3)));
        Assert.All(hits, h => Assert.Equal(Vector3.UnitX, h.Normal));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        Wall("around", 0f, Walls);
        BoxCollider beyond = Wall("beyond", 5f, Walls);

        Assert.True(_rig.World.RayCast(Vector3.Zero, Vector3.UnitX, 30f, PhysicsWorld.AllLayers, out RayHit hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void A_collider_moved_since_the_last_step_is_hit_where_it_is_now()
    {
        BoxCollider wall = Wall("wall", 4f, Walls);
        _rig.Step();

        wall.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.True(_rig.World.RayCast(Vector3.Zero, Vector3.UnitX, 30f, PhysicsWorld.AllLayers, out RayHit hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    private static BoxCollider Wall(string name, float x, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 4f, 4f);
        return box;
    }
}
