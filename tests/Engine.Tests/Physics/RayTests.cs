/*
 * Checks the world's spatial queries: first-hit and all-hit rays, batches of rays, colliders near
 * a box, and regions gathered once and asked many times. Most scenes are rows of walls along x
 * made by Wall, whose faces lie 0.5 to either side of the given x, so expected distances follow by
 * simple sums. Many tests query without stepping first, since colliders must be found where they
 * are at the time of the call. The batch and region tests take the plain world queries as their
 * reference and compare results with them.
 */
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
        // Nearer than the expected wall and on the mask, but a trigger, which a ray skips unless
        // asked to hit it.
        Wall("zone", 3f, Walls).IsTrigger = true;

        Assert.True(_rig.World.RayCast(Vector3.Zero, new Vector3(3f, 0f, 0f), 30f, 1 << Walls, out RayHit hit));

        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        // The near face is at 4 - 0.5 = 3.5. The direction passed in is 3 long, so this also
        // checks that distance is measured in world units and not in multiples of the direction.
        Assert.Equal(3.5f, hit.Distance, 4);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), hit.Point);
        Assert.Equal(-Vector3.UnitX, hit.Normal);
    }

    /// <summary>The near wall's top is at y = 2: a ray just below it meets its face, one just above passes on.</summary>
    [Theory]
    [InlineData(1.9995f, "near wall", 3.5f)]
    [InlineData(2.0005f, "tall wall", 7.5f)]
    [InlineData(2.05f, "tall wall", 7.5f)]
    public void A_first_hit_ray_along_a_wall_top_meets_the_wall_only_below_its_edge(float y, string expected, float distance)
    {
        Wall("near wall", 4f, Walls);
        // At 8 high it reaches up to y = 4, so the rays that clear the near wall still have
        // something to hit, with its face at 8 - 0.5 = 7.5.
        Wall("tall wall", 8f, Walls).Size = new Vector3(1f, 8f, 4f);

        Assert.True(_rig.World.RayCast(new Vector3(0f, y, 0f), Vector3.UnitX, 30f, 1 << Walls, out RayHit hit));

        Assert.Equal(expected, hit.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
    }

    /// <summary>
    /// Seen from the origin the faces are at 1.5 (other layer), 2.5 (zone) and 3.5 (near wall).
    /// That is why a ray of length 3 without triggers finds nothing on the Walls layer, and no wall
    /// is on layer 20.
    /// </summary>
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
        // The hit is read only when the cast reports one; a miss is compared as null.
        Assert.Equal(expected, found ? hit.SceneObject.Name : null);
    }

    [Fact]
    public void All_hits_come_nearest_first_each_with_its_own_point_normal_and_collider()
    {
        Wall("far", 8f, Walls);
        Wall("near", 4f, Walls);
        Wall("off the mask", 6f, Other);
        // Starts with a leftover entry, so the checks below fail if the call adds to the list and
        // does not replace its contents.
        var hits = new List<RayHit> { default };

        int count = _rig.World.RayCastAll(new Vector3(20f, 0f, 0f), -Vector3.UnitX, 30f, 1 << Walls, hits);

        Assert.Equal(2, count);
        Assert.Equal(["far", "near"], hits.Select(h => h.SceneObject.Name));
        // Cast from x = 20 toward lower x, the ray meets the faces on the far side: 20 - 8.5 =
        // 11.5 and 20 - 4.5 = 15.5. The wall named "far" is therefore the nearer one here.
        Assert.Equal([11.5f, 15.5f], hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal([8.5f, 4.5f], hits.Select(h => MathF.Round(h.Point.X, 3)));
        Assert.All(hits, h => Assert.Equal(Vector3.UnitX, h.Normal));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        // Reaches from x = -0.5 to 0.5, so the ray starts in its middle and leaves through its
        // face without that counting as a hit.
        Wall("around", 0f, Walls);
        BoxCollider beyond = Wall("beyond", 5f, Walls);

        Assert.True(_rig.World.RayCast(Vector3.Zero, Vector3.UnitX, 30f, PhysicsWorld.AllLayers, out RayHit hit));
        Assert.Same(beyond, hit.Collider);
    }

    [Fact]
    public void A_collider_moved_since_the_last_step_is_hit_where_it_is_now()
    {
        BoxCollider wall = Wall("wall", 4f, Walls);
        // Lets the world take in the wall at its first place, so that the cast after the move
        // would find it there if old positions were used.
        _rig.Step();

        wall.Transform.Position = new Vector3(10f, 0f, 0f);

        Assert.True(_rig.World.RayCast(Vector3.Zero, Vector3.UnitX, 30f, PhysicsWorld.AllLayers, out RayHit hit));
        Assert.Equal(9.5f, hit.Distance, 4);
    }

    public static TheoryData<string> TurnedShapes => ["static box", "box on a body", "capsule on x", "sphere"];

    /// <summary>
    /// Each shape is turned or laid so the start point lies outside it but inside where it would be unturned: a ray
    /// from there must hit it, and a ray from its middle must pass through it to the wall beyond.
    /// </summary>
    [Theory]
    [MemberData(nameof(TurnedShapes))]
    public void A_ray_from_inside_a_turned_shape_passes_it_and_one_from_just_outside_hits_it(string kind)
    {
        Wall("beyond", -6f, Walls);
        var o = new SceneObject(kind) { Layer = Walls };
        SceneObject shaped = o;
        switch (kind)
        {
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.7f;
                // The scale doubles the radius of 0.7 to 1.4, so the start point at y = 1.5 is 0.1
                // above the top.
                o.Transform.LocalScale = new Vector3(2f);
                break;
            case "capsule on x":
                CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
                (capsule.Radius, capsule.Height, capsule.Axis) = (1.4f, 4f, CapsuleAxis.Y);
                // Lays the capsule along x. Upright it would reach y = 2 and hold the start point
                // at 1.5; lying down its top is at 1.4.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                break;
            default:
                // A box 1 wide and 6 tall, lying along x once turned, its centre moved off its origin along its own y;
                // on a body, the box's object is turned under the body's unturned one.
                if (kind == "box on a body")
                {
                    o.AddComponent<Rigidbody>().IsKinematic = true;
                    shaped = new SceneObject("turned") { Layer = Walls };
                    shaped.Transform.SetParent(o.Transform, keepWorld: false);
                }

                // A quarter turn about z takes the box's own y to -x. Its centre offset of 1.5
                // lands at x = -1.5, and the box then covers x from -4.5 to 1.5 and y from -0.5 to
                // 0.5.
                shaped.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                BoxCollider box = shaped.AddComponent<BoxCollider>();
                (box.Size, box.Center) = (new Vector3(1f, 6f, 1f), new Vector3(0f, 1.5f, 0f));
                break;
        }

        // 0.1 above the shape's top (y = 0.5 for the boxes, 1.4 for the round ones), where the unturned shape would be.
        Vector3[] above = kind.Contains("box") ? [new(0.3f, 0.6f, 0f), new(-1.5f, 0.6f, 0f)] : [new(0f, 1.5f, 0f)];
        var fromAbove = new List<RayHit>();
        var fromInside = new List<RayHit>();

        // The point (-1, 0, 0) lies inside all four shapes once they are turned or scaled, so only
        // the wall beyond may be hit.
        _rig.World.RayCastAll(new Vector3(-1f, 0f, 0f), -Vector3.UnitX, 20f, 1 << Walls, fromInside);

        foreach (Vector3 start in above)
        {
            _rig.World.RayCastAll(start, -Vector3.UnitY, 5f, 1 << Walls, fromAbove);
            // The hit must name the object that carries the collider, which for the box on a body
            // is the child and not the body's object. A single entry on the second pass also shows
            // that the list was refilled.
            Assert.Same(shaped, Assert.Single(fromAbove).SceneObject);
            Assert.Equal(0.1f, fromAbove[0].Distance, 3);
        }

        Assert.Equal(["beyond"], fromInside.Select(h => h.SceneObject.Name));
    }

    [Fact]
    public void A_batch_of_rays_finds_what_casting_each_ray_alone_finds()
    {
        Wall("near", 2f, Walls);
        Wall("far", 6f, Walls);
        Wall("other layer", 4f, Other);
        Wall("zone", 0f, Walls).IsTrigger = true;
        var ball = new SceneObject("ball") { Layer = Walls };
        ball.Transform.Position = new Vector3(3f, 1.5f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.8f;
        var tilted = new SceneObject("tilted") { Layer = Other };
        tilted.Transform.Position = new Vector3(3f, -1.5f, 0f);
        tilted.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        tilted.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 2f, 2f);
        var body = new SceneObject("body") { Layer = Walls };
        body.Transform.Position = new Vector3(1f, -1.5f, 0f);
        body.AddComponent<Rigidbody>();
        body.AddComponent<CapsuleCollider>().Radius = 0.3f;
        _rig.Step();

        RayProbe[] rays =
        [
            new(Vector3.Zero, Vector3.UnitX, 30f, PhysicsWorld.AllLayers),
            new(Vector3.Zero, Vector3.UnitX, 30f, 1 << Walls, HitTriggers: true),
            new(new Vector3(-1f, 1.5f, 0f), new Vector3(2f, 0f, 0f), 10f, PhysicsWorld.AllLayers),
            new(new Vector3(3f, 1.5f, 0f), -Vector3.UnitY, 4f, PhysicsWorld.AllLayers),
            new(new Vector3(0f, -1.5f, 0f), Vector3.UnitX, 3.2f, 1 << Other),
            new(new Vector3(0f, -1.5f, 0f), Vector3.UnitX, 3.2f, 0),
            new(Vector3.Zero, Vector3.Zero, 30f, PhysicsWorld.AllLayers),
            new(Vector3.Zero, Vector3.UnitX, 0f, PhysicsWorld.AllLayers),
            new(new Vector3(8f, 0f, 0f), -Vector3.UnitX, 7.7f, PhysicsWorld.AllLayers, HitTriggers: true),
            new(new Vector3(1f, 3f, 0f), -Vector3.UnitY, 10f, 1 << Walls),
        ];
        var batch = new List<RayHit>();
        // One place longer than the batch and filled with -1, to show that only as many counts are
        // written as there are rays.
        int[] counts = new int[rays.Length + 1];
        Array.Fill(counts, -1);

        _rig.World.RayCastAll(rays, batch, counts);

        int start = 0;
        var alone = new List<RayHit>();
        // The batch holds the hits of all rays end to end. The step moves start past the hits of
        // the ray just checked and then moves on to the next ray.
        for (int i = 0; i < rays.Length; start += counts[i++])
        {
            RayProbe ray = rays[i];
            _rig.World.RayCastAll(ray.Origin, ray.Direction, ray.Length, ray.LayerMask, alone, ray.HitTriggers);
            Assert.Equal(alone, batch.GetRange(start, counts[i]));
        }

        // Nothing may be left over in the batch after the last ray's hits.
        Assert.Equal(batch.Count, start);
        Assert.Equal(-1, counts[^1]);
        // Fixed counts guard against both ways of casting being wrong alike. The second ray starts
        // inside the zone and so misses it; the ninth runs from x = 8 and meets faces at 6.5, 4.5,
        // 2.5 and 0.5, the last at 7.5, just within its 7.7. No mask, no direction and no length
        // each give 0.
        Assert.Equal([3, 2, 4, 1, 1, 0, 0, 0, 4, 1], counts[..^1]);
    }

    [Fact]
    public void The_colliders_near_a_box_are_those_on_the_mask_whose_bounds_meet_it()
    {
        // Its face at x = 2 only just meets the box's upper side, and that must count as near.
        Wall("touching", 2.5f, Walls);
        Wall("inside", 0f, Walls);
        Wall("apart", 4f, Walls);
        Wall("other layer", 1f, Other);
        // Reaches from x = -1.1 to -0.1 and so overlaps the box, which starts at -0.2, but is to
        // be reported only when triggers are asked for.
        Wall("zone", -0.6f, Walls).IsTrigger = true;
        var near = new List<Collider>();

        int solids = _rig.World.CollidersNear(new Vector3(-0.2f, -1f, -1f), new Vector3(2f, 1f, 1f), 1 << Walls, near);
        // Copied out at once, because the next call refills the same list.
        string[] solidNames = near.Select(c => c.SceneObject.Name).Order().ToArray();
        _rig.World.CollidersNear(new Vector3(-0.2f, -1f, -1f), new Vector3(2f, 1f, 1f), 1 << Walls, near, hitTriggers: true);

        Assert.Equal(2, solids);
        Assert.Equal(["inside", "touching"], solidNames);
        Assert.Equal(["inside", "touching", "zone"], near.Select(c => c.SceneObject.Name).Order());
    }

    [Fact]
    public void A_box_apart_from_the_only_collider_finds_nothing()
    {
        Wall("alone", 0f, Walls);
        // A leftover entry again: finding nothing must also empty the list.
        var near = new List<Collider> { null! };

        Assert.Equal(0, _rig.World.CollidersNear(new Vector3(5f, -1f, -1f), new Vector3(6f, 1f, 1f), PhysicsWorld.AllLayers, near));
        Assert.Empty(near);
    }

    /// <summary>
    /// The region covers x from -1 to 3 and two layers. "Between colliders" fits in the gap above
    /// the walls' tops at y = 2 and below the ball at 3. "Reaching out of it" touches the wall at
    /// 3.5, which was not gathered, and "a layer it lacks" asks for more layers than were gathered;
    /// both must still match the world.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, bool> RegionLooks => new()
    {
        { "inside, solids", new(-0.4f, -1f, -1f), new(2.2f, 1f, 1f), 1 << Walls, false },
        { "inside, triggers too", new(-0.9f, -1f, -1f), new(0.2f, 1f, 1f), 1 << Walls, true },
        { "inside, another layer", new(0.5f, -0.5f, -0.5f), new(1.5f, 0.5f, 0.5f), 1 << Other, false },
        { "between colliders", new(0.6f, 2.5f, -1f), new(1.4f, 2.9f, 1f), 1 << Walls, true },
        { "reaching out of it", new(1f, -1f, -1f), new(4.2f, 1f, 1f), 1 << Walls, false },
        { "a layer it lacks", new(-0.4f, -1f, -1f), new(2.2f, 1f, 1f), PhysicsWorld.AllLayers, false },
    };

    /// <summary>A region gathered from x = -1 to 3 answers looks and batches as the world does, inside it and beyond.</summary>
    [Theory]
    [MemberData(nameof(RegionLooks))]
    public void A_region_gathered_once_answers_looks_and_casts_as_the_world_does(string because, Vector3 min, Vector3 max, int mask, bool triggers)
    {
        Wall("touching", 2.5f, Walls);
        Wall("inside", 0f, Walls);
        Wall("apart", 4f, Walls);
        Wall("other layer", 1f, Other);
        Wall("zone", -0.6f, Walls).IsTrigger = true;
        var ball = new SceneObject("ball") { Layer = Walls };
        ball.Transform.Position = new Vector3(1f, 3.2f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.2f;
        _rig.Step();
        var region = new ColliderRegion();
        _rig.World.GatherRegion(new Vector3(-1f, -2f, -2f), new Vector3(3f, 4f, 2f), (1 << Walls) | (1 << Other), region, hitTriggers: true);
        var fromRegion = new List<Collider>();
        var fromWorld = new List<Collider>();
        Vector3 middle = (min + max) * 0.5f;
        RayProbe[] rays =
        [
            new(middle, Vector3.UnitX, (max.X - min.X) * 0.5f, mask, triggers),
            new(middle, -Vector3.UnitX, (max.X - min.X) * 0.5f, mask, triggers),
            new(new Vector3(min.X, middle.Y, 0f), Vector3.Normalize(max - min), 1f, mask),
        ];
        var regionHits = new List<RayHit>();
        var worldHits = new List<RayHit>();
        int[] regionCounts = new int[rays.Length];
        int[] worldCounts = new int[rays.Length];

        region.CollidersNear(min, max, mask, fromRegion, triggers);
        _rig.World.CollidersNear(min, max, mask, fromWorld, triggers);
        region.RayCastAll(rays, regionHits, regionCounts);
        _rig.World.RayCastAll(rays, worldHits, worldCounts);

        // Compared as lists, so the region must give the same colliders in the same order as the
        // world.
        Assert.Equal(fromWorld, fromRegion);
        Assert.Equal(worldHits, regionHits);
        Assert.Equal(worldCounts, regionCounts);
        // Two empty answers would agree as well, so only the case in the gap may find nothing.
        Assert.True(fromWorld.Count > 0 || because == "between colliders", because);
    }

    [Fact]
    public void A_region_tells_whether_a_chosen_collider_lies_near_a_box_inside_it_and_refuses_one_outside()
    {
        Wall("touching", 2.5f, Walls);
        Wall("inside", 0f, Walls);
        Wall("apart", 4f, Walls);
        Wall("zone", -0.6f, Walls).IsTrigger = true;
        var region = new ColliderRegion();
        var near = new List<Collider>();
        _rig.World.GatherRegion(new Vector3(-1f, -2f, -2f), new Vector3(3f, 2f, 2f), 1 << Walls, region, hitTriggers: true);
        _rig.World.CollidersNear(new Vector3(-0.2f, -1f, -1f), new Vector3(2f, 1f, 1f), 1 << Walls, near, hitTriggers: true);
        var names = Enumerable.Range(0, region.Count).Select(i => region[i].SceneObject.Name).ToArray();
        // Builds one flag for each collider in the region, by its index there, which is the form
        // AnyNear takes its choice in. Flags therefore fit only the region whose names they were
        // made from.
        bool[] Only(string name) => names.Select(n => n == name).ToArray();

        Assert.Equal(["inside", "touching", "zone"], names.Order());
        Assert.Equal(["inside", "touching", "zone"], near.Select(c => c.SceneObject.Name).Order());
        Assert.All(names, n => Assert.True(region.AnyNear(new Vector3(-0.2f, -1f, -1f), new Vector3(2f, 1f, 1f), Only(n)), n));
        // The chosen wall starts at x = 2: a box ending at 1.9 misses it and one ending at 2.1
        // reaches it, though the wall named "inside" is near both times.
        Assert.False(region.AnyNear(new Vector3(-0.2f, -1f, -1f), new Vector3(1.9f, 1f, 1f), Only("touching")));
        Assert.True(region.AnyNear(new Vector3(-0.2f, -1f, -1f), new Vector3(2.1f, 1f, 1f), Only("touching")));
        Assert.True(region.Covers(new Vector3(-0.9f, -1f, -1f), new Vector3(2.9f, 1f, 1f)));
        // The region ends at x = 3, so a box up to 3.1 is no longer covered, although it covers
        // the one up to 2.9.
        Assert.False(region.Covers(new Vector3(-0.9f, -1f, -1f), new Vector3(3.1f, 1f, 1f)));
        // The box runs to x = 4, past the region's end. The wall there was not gathered, so no
        // flag is set, and the call must throw and not answer false.
        Assert.Throws<InvalidOperationException>(() => region.AnyNear(new Vector3(2f, -1f, -1f), new Vector3(4f, 1f, 1f), Only("apart")));
    }

    /// <summary>
    /// Makes a static wall 1 thick along x and 4 high and wide, centred on the x axis, so its faces
    /// are at x - 0.5 and x + 0.5 and its top is at y = 2. The collider is returned so a test can
    /// turn it into a trigger or resize it.
    /// </summary>
    private static BoxCollider Wall(string name, float x, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0f, 0f);
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 4f, 4f);
        return box;
    }
}
