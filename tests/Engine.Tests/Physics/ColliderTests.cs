/*
 * Runs colliders through whole physics steps and checks where bodies come to rest, what rays hit
 * and which contact or trigger events arrive. A typical test builds scene objects, attaches a
 * ContactLog to those whose events matter, advances the rig and then compares positions or log
 * entries with values worked out from the geometry. Where the exact step matters, a StepHook makes
 * the change inside a step and notes Time.FrameCount, which is compared with the frame in the log
 * entry. Ray tests query the world directly, in places before any step has run.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class ColliderTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The expected heights follow from the sizes set in the test: the box is 0.5 high, so 0.25;
    /// the upright capsule is 2 long with its caps included, so 1; lying on x it rests on its
    /// radius, 0.25.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.25f },
        { "sphere", 0.3f },
        { "capsule", 1f },
        { "capsule on x", 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_to_rest_on_a_floor_at_its_own_half_height(string shape, float halfHeight)
    {
        _rig.Floor();
        var o = new SceneObject(shape);
        o.Transform.Position = new Vector3(0f, 2f, 0f);
        Rigidbody body = o.AddComponent<Rigidbody>();
        // Without the lock the upright capsule could tip over and rest at its radius instead of
        // half its length.
        body.Locks = BodyLocks.Rotation;
        switch (shape)
        {
            case "box":
                o.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
                break;
            case "sphere":
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
            // Takes both capsule rows; only the exact name "capsule" stands upright.
            default:
                CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.25f;
                capsule.Height = 2f;
                capsule.Axis = shape == "capsule" ? CapsuleAxis.Y : CapsuleAxis.X;
                break;
        }

        _rig.Step(150);

        Assert.Equal(halfHeight, body.Transform.Position.Y, 1.5e-2f);
    }

    [Fact]
    public void A_static_colliders_scale_rotation_and_centre_shape_what_rays_and_bodies_meet()
    {
        // A box 1 × 1 × 1, centre offset along its own y, scaled to 2 × 4 × 2 and turned so its own y points along -x.
        var wall = new SceneObject("wall");
        wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        wall.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        // The centre offset is scaled and turned with the object: 0.5 * 4 = 2 along its own y,
        // which is world -x, so the box is centred on (-2, 0, 0). It then spans x from -4 to 0 and
        // y from -1 to 1, which gives the expected hits at x = -4 and y = 1.
        wall.AddComponent<BoxCollider>().Center = new Vector3(0f, 0.5f, 0f);

        // No step has run yet, so the query itself has to account for the collider just added.
        Assert.True(_rig.World.RayCast(new Vector3(-10f, 0f, 0f), Vector3.UnitX, 20f, PhysicsWorld.AllLayers, out RayHit fromLeft));
        Assert.True(_rig.World.RayCast(new Vector3(-2f, 10f, 0f), -Vector3.UnitY, 20f, PhysicsWorld.AllLayers, out RayHit fromAbove));

        Assert.Equal(-4f, fromLeft.Point.X, 3);
        Assert.Equal(-Vector3.UnitX, Round(fromLeft.Normal));
        Assert.Equal(1f, fromAbove.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, Round(fromAbove.Normal));
    }

    [Fact]
    public void A_sphere_on_a_ramp_gets_the_ramps_up_axis_as_its_contact_normal()
    {
        var ramp = new SceneObject("ramp");
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        ramp.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 4f);
        // Starts clear of the ramp: 1.5 * cos(0.5) is about 1.32 from the ramp's middle plane,
        // less 0.5 for half its thickness and 0.3 for the radius, leaves a gap of about 0.5.
        Rigidbody ball = _rig.Ball(new Vector3(0f, 1.5f, 0f), 0.3f);
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();

        _rig.Step(40);

        ContactLog.Entry begin = log.Entries.First(e => e.Kind == "begin");
        // The sign counts too: the ball's log must see the normal pointing out of the ramp towards
        // the ball. World up would give only cos(0.5), about 0.88, so a normal that ignores the
        // tilt fails.
        Assert.True(Vector3.Dot(begin.Normal, ramp.Transform.Up) > 0.999f, $"normal {begin.Normal}, ramp up {ramp.Transform.Up}");
    }

    [Fact]
    public void Colliders_on_child_objects_move_with_the_body_and_report_to_both_objects()
    {
        BoxCollider floor = _rig.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var root = new SceneObject("player");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Locks = BodyLocks.Rotation;
        ContactLog rootLog = root.AddComponent<ContactLog>();
        var feet = new SceneObject("feet");
        feet.Transform.SetParent(root.Transform, keepWorld: false);
        feet.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        // The child has no body of its own; its collider has to find the one on the parent.
        BoxCollider feetBox = feet.AddComponent<BoxCollider>();
        feetBox.Size = new Vector3(0.5f, 0.5f, 0.5f);
        ContactLog feetLog = feet.AddComponent<ContactLog>();

        _rig.Step(120);

        Assert.Same(body, feetBox.AttachedBody);
        // The feet hang 1 below the root and are 0.5 high, so the root rests at 1 + 0.25.
        Assert.Equal(1.25f, root.Transform.Position.Y, 1.5e-2f);
        ContactLog.Entry seenByRoot = rootLog.Entries.First(e => e.Kind == "begin");
        ContactLog.Entry seenByFeet = feetLog.Entries.First(e => e.Kind == "begin");
        ContactLog.Entry seenByFloor = floorLog.Entries.First(e => e.Kind == "begin");
        Assert.Same(floor, seenByRoot.Other);
        // The root has no collider, so even in its own log the touching collider is the child's.
        Assert.Same(feetBox, seenByRoot.Own);
        Assert.Same(floor, seenByFeet.Other);
        Assert.Same(feetBox, seenByFloor.Other);
    }

    public static TheoryData<bool> MovedBodies => new() { false, true };

    /// <summary>
    /// The gate starts 10 away and is moved onto the ball from inside a step. The begin event must
    /// carry the frame of the move itself, so a move that only took effect one step later would
    /// fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(MovedBodies))]
    public void Moving_a_static_or_kinematic_collider_through_its_transform_counts_in_the_same_step(bool kinematic)
    {
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        // Keeps the ball hanging at the spot the gate is moved to, as there is no floor here.
        ball.UseGravity = false;
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // The two cases differ only here: with no body the gate is a static collider, with one it
        // is kinematic.
        if (kinematic)
        {
            gate.AddComponent<Rigidbody>().IsKinematic = true;
        }

        gate.AddComponent<BoxCollider>().IsTrigger = true;
        StepHook hook = gate.AddComponent<StepHook>();
        int movedInFrame = -1;
        _rig.Step(3);
        hook.Action = () =>
        {
            gate.Transform.Position = new Vector3(0f, 0.5f, 0f);
            movedInFrame = Time.FrameCount;
            // Clears itself so that the second step neither moves the gate again nor overwrites
            // the noted frame.
            hook.Action = null;
        };

        // The second step lets a late begin still arrive, so that it fails on its frame number,
        // and lets a repeated begin be caught by Assert.Single.
        _rig.Step(2);

        ContactLog.Entry begin = Assert.Single(ballLog.Entries, e => e.Kind == "trigger begin");
        Assert.Equal(movedInFrame, begin.Frame);
    }

    [Fact]
    public void A_static_collider_moved_away_ends_the_contact_in_that_step()
    {
        BoxCollider floor = _rig.Floor();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();
        StepHook hook = floor.SceneObject.AddComponent<StepHook>();
        // Gives the ball time to settle, so that there is a contact to end.
        _rig.Step(20);
        int movedInFrame = -1;
        hook.Action = () =>
        {
            floor.Transform.Position += new Vector3(0f, -5f, 0f);
            movedInFrame = Time.FrameCount;
            hook.Action = null;
        };

        _rig.Step(2);

        // Single also throws if the ball lost contact at another time, for instance while
        // settling.
        Assert.Equal(movedInFrame, log.Entries.Single(e => e.Kind == "end").Frame);
    }

    [Fact]
    public void A_trigger_pushes_nothing_and_reports_to_both_sides_for_solid_and_body_pairs()
    {
        // A static trigger zone with a falling ball (trigger–body), and a trigger carried by a falling body
        // that drops onto a static floor (trigger–solid).
        BoxCollider floor = _rig.Floor(-6f);
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        var zone = new SceneObject("zone");
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(2f, 1f, 2f);
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        // Falls through the zone, which spans y from -0.5 to 0.5, and on to the floor at -6, where
        // it rests at about -5.75.
        Rigidbody ball = _rig.Ball(new Vector3(0f, 3f, 0f), 0.25f);
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        Rigidbody carrier = _rig.Ball(new Vector3(6f, -4f, 0f), 0.25f, "carrier");
        var sensor = new SceneObject("sensor");
        sensor.Transform.SetParent(carrier.Transform, keepWorld: false);
        // The sensor reaches 1 below the carrier's centre while the carrier's own ball reaches
        // only 0.25, so the sensor is in the floor well before the carrier lands on it.
        sensor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        SphereCollider sensorSphere = sensor.AddComponent<SphereCollider>();
        sensorSphere.IsTrigger = true;
        sensorSphere.Radius = 0.5f;

        _rig.Step(150);

        Assert.True(ball.Transform.Position.Y < -5f, "the trigger zone must not hold the ball up");
        // Distinct keeps the order of first appearance, so this checks the sequence as well as the
        // kinds. The filter drops the ball's solid contacts with the floor.
        Assert.Equal(["trigger begin", "trigger persist", "trigger end"], ballLog.Kinds.Where(k => k.StartsWith("trigger")).Distinct());
        Assert.All(ballLog.Entries.Where(e => e.Kind.StartsWith("trigger")), e => Assert.Same(zoneBox, e.Other));
        Assert.All(zoneLog.Entries, e => Assert.Same(ball.GetComponent<SphereCollider>(), e.Other));
        Assert.Equal(1, zoneLog.Count("trigger begin"));
        Assert.Equal(1, zoneLog.Count("trigger end"));
        // The floor also has solid contacts with the ball and the carrier, so the entries are
        // picked out by the sensor's own collider.
        Assert.Contains(floorLog.Entries, e => e.Kind == "trigger begin" && ReferenceEquals(e.Other, sensorSphere));
        Assert.DoesNotContain(floorLog.Entries, e => e.Kind == "begin" && ReferenceEquals(e.Other, sensorSphere));
    }

    public static TheoryData<string, float, float, bool> RoundShapesByAZone => new()
    {
        // A 2 x 2 x 2 zone at the origin. The capsules are 2 long with radius 0.25 and lie along (-1, 1) once turned
        // (their axis ends 0.75 from the centre); at (1.2, 1.6) one passes 0.57 from the zone's corner, within its
        // bounds but outside it, while its axis unturned would end inside. The ball's radius is 0.3.
        { "capsule on a turned body", 1.2f, 1.6f, false },
        { "capsule on a turned body", 1.4f, 0f, true },
        { "capsule along x on a turned object", 1.2f, 1.6f, false },
        { "capsule along x on a turned object", 1.4f, 0f, true },
        { "capsule along y", 1.2f, 0f, true },
        { "ball", 1.25f, 1.25f, false },
        { "ball", 1.2f, 0f, true },
    };

    /// <summary>
    /// The ball rows work out like this: at (1.25, 1.25) the zone's corner (1, 1) is 0.354 away,
    /// more than the radius 0.3, so it is outside although the bounds overlap; at (1.2, 0) the face
    /// is 0.2 away, so it is inside.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundShapesByAZone))]
    public void A_ball_or_capsule_by_a_box_zone_is_inside_exactly_when_it_overlaps_the_box(string kind, float x, float y, bool inside)
    {
        var zone = new SceneObject("zone");
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(2f, 2f, 2f);
        ContactLog log = zone.AddComponent<ContactLog>();
        var round = new SceneObject(kind);
        round.Transform.Position = new Vector3(x, y, 0f);
        if (kind == "ball")
        {
            round.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        else
        {
            CapsuleCollider capsule = round.AddComponent<CapsuleCollider>();
            (capsule.Radius, capsule.Height) = (0.25f, 2f);
            if (kind == "capsule on a turned body")
            {
                // Kinematic, so that it stays where it is placed instead of falling out of the
                // case being tested.
                round.AddComponent<Rigidbody>().IsKinematic = true;
                round.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
            }
            else if (kind == "capsule along x on a turned object")
            {
                capsule.Axis = CapsuleAxis.X;
                // Turning x by 135 degrees gives the same line as turning y by 45 degrees, so both
                // capsule kinds share their positions and expected results.
                round.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.75f);
            }
        }

        _rig.Step(3);

        Assert.Equal(inside, log.Count("trigger begin") == 1);
        // Of the three steps the first reports the begin and the other two a persist each.
        Assert.Equal(inside ? 2 : 0, log.Count("trigger persist"));
    }

    [Fact]
    public void A_live_static_collider_put_under_a_body_moves_with_it_and_taken_out_again_is_static_where_it_was_left()
    {
        // Nothing else changes in the scene at either re-parenting: the move alone must make it look for its body.
        _rig.Floor();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 3f, 0f));
        var foot = new SceneObject("foot");
        foot.Transform.Position = new Vector3(5f, 0.2f, 0f);
        BoxCollider footBox = foot.AddComponent<BoxCollider>();
        footBox.Size = new Vector3(1f, 0.4f, 1f);
        _rig.Step(2);
        // Confirms that it starts out static, so that the body found later can only come from the
        // re-parenting.
        Assert.Null(footBox.AttachedBody);

        foot.Transform.SetParent(ball.Transform, keepWorld: false);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        _rig.Step(120);
        Assert.Same(ball, footBox.AttachedBody);
        // The foot's centre is 1 below the ball and it is 0.4 high: 1 + 0.2. Without the foot the
        // ball would rest at 0.5.
        Assert.Equal(1.2f, ball.Transform.Position.Y, 2e-2f);

        // The foot keeps its world position, resting on the floor at 0.2.
        foot.Transform.SetParent(null);
        _rig.Step(120);
        Assert.Null(footBox.AttachedBody);
        Assert.Equal(0.2f, foot.Transform.Position.Y, 2e-2f);
        // The ball drops onto the foot left beneath it: the foot's top at 0.4 plus the ball's
        // radius 0.5.
        Assert.Equal(0.9f, ball.Transform.Position.Y, 2e-2f);
    }

    [Fact]
    public void A_static_collider_moved_into_a_static_trigger_stays_inside_until_it_is_moved_out()
    {
        // Neither side has a body: an area's removal marker scrolled into the scene's end zone, then left there.
        var zone = new SceneObject("end zone");
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(10f, 1f, 2f);
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        var marker = new SceneObject("marker");
        marker.Transform.Position = new Vector3(0f, 3f, 0f);
        marker.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);
        ContactLog markerLog = marker.AddComponent<ContactLog>();
        // 30 moves of 0.1 bring the marker from y = 3 down to 0, the middle of the zone.
        for (int i = 0; i < 30; i++)
        {
            marker.Transform.Position += new Vector3(0f, -0.1f, 0f);
            _rig.Step();
        }

        // Nothing moves during these steps, yet the pair must neither end nor begin again; the
        // checks on the distinct kinds would show an end.
        _rig.Step(400);
        Assert.Equal(["trigger begin", "trigger persist"], zoneLog.Kinds.Distinct());
        Assert.Equal(["trigger begin", "trigger persist"], markerLog.Kinds.Distinct());

        marker.Transform.Position = new Vector3(0f, -5f, 0f);
        // A single step, so the end has to be reported in the same step that sees the move.
        _rig.Step();
        Assert.Equal("trigger end", zoneLog.Entries.Last().Kind);
        Assert.Same(marker.GetComponent<BoxCollider>(), zoneLog.Entries.Last().Other);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("scale")]
    public void A_static_collider_resting_in_a_static_trigger_leaves_it_when_made_smaller(string how)
    {
        // A ball by the zone's corner: their bounds keep overlapping after it shrinks, only the shapes part.
        var zone = new SceneObject("zone");
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        var marker = new SceneObject("marker");
        // The zone's corner is at (0.5, 0.5), so the distance is 0.3 * sqrt(2), about 0.424: a
        // radius of 0.45 overlaps it and 0.4 does not. The bounds still overlap afterwards, as 0.8
        // - 0.4 = 0.4 is less than 0.5.
        marker.Transform.Position = new Vector3(0.8f, 0.8f, 0f);
        SphereCollider ball = marker.AddComponent<SphereCollider>();
        ball.Radius = 0.45f;
        _rig.Step(20);
        Assert.Equal("trigger persist", zoneLog.Entries[^1].Kind);

        // The corner is 0.424 away from the ball's centre.
        if (how == "size")
        {
            ball.Radius = 0.4f;
        }
        else
        {
            // Gives the same effective radius, 0.45 * (0.4 / 0.45) = 0.4, without touching the
            // collider itself.
            marker.Transform.LocalScale = new Vector3(0.4f / 0.45f);
        }

        _rig.Step();
        Assert.Equal("trigger end", zoneLog.Entries[^1].Kind);
        // Further steps must not bring the pair back, as a begin or persist would then be the last
        // entry.
        _rig.Step(5);
        Assert.Equal("trigger end", zoneLog.Entries[^1].Kind);
    }

    [Fact]
    public void A_static_collider_crept_along_in_small_steps_is_met_where_it_is_by_rays_triggers_and_bodies()
    {
        // Like a scrolling level: many small moves, most of them within the margin the broad phase keeps around a
        // box; the posts make the broad phase a tree of several boxes, as a level's is.
        var ledge = new SceneObject("ledge");
        BoxCollider ledgeBox = ledge.AddComponent<BoxCollider>();
        ledgeBox.Size = new Vector3(1f, 0.2f, 1f);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(3f, 0f, 0f);
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        for (int i = 0; i < 8; i++)
        {
            var post = new SceneObject($"post {i}");
            post.Transform.Position = new Vector3(i - 2f, -3f, 0f);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 0.2f);
        }

        _rig.Step();

        // 400 steps of 0.013 carry the ledge 5.2 along x, right through the zone. No position
        // falls on the limits 2 and 4; the nearest are 2.002 and 4.004.
        const float Creep = 0.013f;
        for (int i = 1; i <= 400; i++)
        {
            float x = i * Creep;
            ledge.Transform.Position = new Vector3(x, 0f, 0f);
            // The ledge reaches 0.5 either side of its centre, so this ray lands 0.01 inside its
            // front edge and the one below passes 0.01 behind its back edge. Both end at y = -1,
            // above the posts, whose tops are at -2.5.
            Assert.True(_rig.World.RayCast(new Vector3(x + 0.49f, 5f, 0f), -Vector3.UnitY, 6f, PhysicsWorld.AllLayers, out RayHit hit), $"ray onto the ledge's front at {x}");
            Assert.Same(ledgeBox, hit.Collider);
            // From 5 down to the ledge's top at 0.1. Within the zone the ray has to pass through
            // the trigger, whose top at 0.5 is higher.
            Assert.Equal(4.9f, hit.Distance, 3);
            Assert.False(_rig.World.RayCast(new Vector3(x - 0.51f, 5f, 0f), -Vector3.UnitY, 6f, PhysicsWorld.AllLayers, out _), $"ray behind the ledge at {x}");
            _rig.Step();

            // The ledge overlaps the zone while its centre is between 2 and 4.
            bool inside = zoneLog.Entries.Count > 0 && zoneLog.Entries[^1].Frame == Time.FrameCount
                && zoneLog.Entries[^1].Kind is "trigger begin" or "trigger persist";
            // A pair that still overlaps logs an entry in every step, so a last entry from an
            // earlier frame counts as outside.
            Assert.True(inside == (x > 2f && x < 4f), $"zone overlap at {x}");
        }

        Rigidbody ball = _rig.Ball(new Vector3(400 * Creep, 1f, 0f), radius: 0.3f);
        _rig.Step(60);
        // Ledge top at 0.1 plus the radius 0.3, at the place the ledge has crept to.
        Assert.Equal(0.4f, ball.Transform.Position.Y, 2e-2f);
    }

    [Fact]
    public void A_collider_with_no_usable_size_is_reported_and_left_out_until_fixed()
    {
        _rig.Floor();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.6f, 0f));
        SphereCollider sphere = ball.GetComponent<SphereCollider>()!;
        // Takes away the size while the ball is just above the floor, so that it falls through
        // unless something still holds it.
        sphere.Radius = 0f;

        _rig.Step(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, "a collider without size must not hold the ball");
        Assert.Contains(QuokkaHops.Engine.Logging.Log.Ring.Snapshot(), e => e.Message.Contains("SphereCollider on 'ball' has no usable size"));

        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        // Drops the speed gathered in the fall, which would otherwise carry on after the ball is
        // put back above the floor.
        ball.Velocity = Vector3.Zero;
        // Setting a usable radius is all it takes to bring the collider back; the ball then rests
        // on the floor at that radius.
        sphere.Radius = 0.5f;
        _rig.Step(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1.5e-2f);
    }

    /// <summary>
    /// Clears the tiny remainders a rotation leaves in a normal, so that it can be compared exactly
    /// with a unit axis.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
