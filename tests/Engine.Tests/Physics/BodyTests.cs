/*
 * Checks how a Rigidbody moves: forces, gravity, written velocity, axis locks, kinematic motion,
 * broken numbers and repeatability. A test sets up bodies and colliders through a PhysicsRig,
 * advances the world a counted number of steps, and compares poses, velocities, ray hits or
 * contact logs. Expected values follow from the step of 0.02 s, with velocity updated before
 * position. xUnit makes a new instance per test case, so each starts with a rig of its own.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class BodyTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_force_changes_the_velocity_by_force_over_mass_times_the_step_once()
    {
        Rigidbody body = _rig.Ball(Vector3.Zero);
        body.Mass = 2f;
        body.UseGravity = false;
        body.AddForce(new Vector3(10f, 0f, -4f));

        _rig.Step();
        // 10 / 2 × 0.02 gives 0.1 along x and -4 / 2 × 0.02 gives -0.04 along z. The position then
        // moves with the new velocity, 0.1 × 0.02 = 0.002. The second step leaves the velocity as
        // it was, because a force counts for one step.
        Assert.Equal(0.1f, body.Velocity.X, 5);
        Assert.Equal(-0.04f, body.Velocity.Z, 5);
        Assert.Equal(0.002f, body.Transform.Position.X, 5);

        _rig.Step();
        Assert.Equal(0.1f, body.Velocity.X, 5);
        Assert.Equal(0.004f, body.Transform.Position.X, 5);
    }

    public static TheoryData<string> NonFiniteInputs => ["velocity", "position", "wall"];

    [Theory]
    [MemberData(nameof(NonFiniteInputs))]
    public void A_non_finite_body_or_wall_is_reported_once_and_the_world_steps_on(string broken)
    {
        _rig.Floor();
        Rigidbody resting = _rig.Ball(new Vector3(-3f, 0.5f, 0f), name: "resting");
        Rigidbody victim = _rig.Ball(new Vector3(3f, 0.5f, 0f), name: "victim");
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(0f, 5f, 0f);
        wall.AddComponent<BoxCollider>();
        _rig.Step(20);
        // Marks the end of the lines logged during set-up, so the check at the end sees just those
        // written after the fault.
        int before = Log.Ring.Snapshot().Count;

        switch (broken)
        {
            case "velocity":
                victim.Velocity = new Vector3(float.NaN, 0f, 0f);
                break;
            case "position":
                victim.Transform.Position = new Vector3(float.PositiveInfinity, 0f, 0f);
                break;
            default:
                wall.Transform.Position = new Vector3(float.NaN, 5f, 0f);
                break;
        }

        _rig.Step(3);
        // Dropped after the fault, this ball shows that the world still simulates: it has to fall
        // and come to rest on the floor at 0.5, not hang or pass through.
        Rigidbody dropped = _rig.Ball(new Vector3(0f, 2f, 0f), name: "dropped");
        _rig.Step(60);

        Assert.Equal(0.5f, dropped.Transform.Position.Y, 2e-2f);
        Assert.Equal(0.5f, resting.Transform.Position.Y, 2e-2f);
        Assert.True(float.IsFinite(victim.Transform.Position.X) && float.IsFinite(victim.Velocity.X));
        string name = broken == "wall" ? "'wall'" : "'victim'";
        // One error in 63 steps: the report must name the broken object and not be repeated step
        // after step.
        Assert.Single(Log.Ring.Snapshot().Skip(before), e => e.Level == LogLevel.Error && e.Message.Contains(name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_written_velocity_moves_the_body_and_reads_back()
    {
        Rigidbody body = _rig.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 2f, 0f);

        _rig.Step(10);

        Assert.Equal(new Vector3(1f, 2f, 0f), body.Velocity);
        // Ten steps are 0.2 s, so 1 and 2 units per second give 0.2 and 0.4.
        Assert.Equal(0.2f, body.Transform.Position.X, 4);
        Assert.Equal(0.4f, body.Transform.Position.Y, 4);
    }

    [Fact]
    public void Gravity_is_readable_and_applies_per_body_until_switched_off()
    {
        Assert.Equal(new Vector3(0f, -9.81f, 0f), _rig.World.Gravity);
        Rigidbody falling = _rig.Ball(Vector3.Zero, name: "falling");
        Rigidbody floating = _rig.Ball(new Vector3(5f, 0f, 0f), name: "floating");
        floating.UseGravity = false;

        _rig.Step();
        Assert.Equal(-9.81f * Time.PhysicsStep, falling.Velocity.Y, 5);
        Assert.Equal(0f, floating.Velocity.Y);

        falling.UseGravity = false;
        float before = falling.Velocity.Y;
        _rig.Step(5);
        // Switching gravity off stops the pull but keeps the speed already gained, with no
        // damping; hence the exact comparison.
        Assert.Equal(before, falling.Velocity.Y);
        Assert.Equal(Vector3.Zero, floating.Transform.Position - new Vector3(5f, 0f, 0f));
    }

    /// <summary>
    /// The vector has 1 on each locked axis and 0 on the free ones, so multiplying by it picks out
    /// the locked part of a position or velocity.
    /// </summary>
    public static TheoryData<BodyLocks, Vector3> PositionLocks => new()
    {
        { BodyLocks.PositionY, new Vector3(0f, 1f, 0f) },
        { BodyLocks.PositionZ, new Vector3(0f, 0f, 1f) },
        { BodyLocks.PositionX | BodyLocks.PositionZ, new Vector3(1f, 0f, 1f) },
        { BodyLocks.All, new Vector3(1f, 1f, 1f) },
    };

    [Theory]
    [MemberData(nameof(PositionLocks))]
    public void A_locked_position_axis_does_not_move_under_gravity_forces_or_velocity(BodyLocks locks, Vector3 lockedAxes)
    {
        Rigidbody body = _rig.Ball(Vector3.Zero);
        body.Locks = locks;
        body.Velocity = new Vector3(1f, 1f, 1f);
        body.AddForce(new Vector3(50f, 50f, 50f));

        _rig.Step(10);

        Vector3 p = body.Transform.Position;
        Vector3 onLocked = p * lockedAxes;
        Vector3 onFree = p * (Vector3.One - lockedAxes);
        Assert.Equal(Vector3.Zero, onLocked);
        Assert.Equal(Vector3.Zero, body.Velocity * lockedAxes);
        // With every axis locked there is no free part to measure, so the second condition lets
        // that case pass. For the others it guards against a body that stands still altogether.
        Assert.True(onFree.Length() > 0.1f || lockedAxes == Vector3.One, $"free axes did not move: {p}");
    }

    [Fact]
    public void Locked_rotation_keeps_a_tilted_box_from_turning_as_it_lands_on_its_edge()
    {
        _rig.Floor();
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        Rigidbody free = TiltedBox(new Vector3(-3f, 1.5f, 0f), tilt, BodyLocks.None);
        Rigidbody locked = TiltedBox(new Vector3(3f, 1.5f, 0f), tilt, BodyLocks.Rotation);

        _rig.Step(100);

        // The locked box must keep its rotation bit for bit, even through the landing.
        Assert.Equal(tilt, locked.Transform.Rotation);
        // The dot product of two unit quaternions is the cosine of half the angle between them. A
        // box that falls flat from a tilt of 0.6 gives cos 0.3, about 0.955, while one that has
        // not turned gives 1.
        Assert.True(Quaternion.Dot(free.Transform.Rotation, tilt) < 0.99f, "the free box should have tipped over");
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_moves_by_its_velocity_and_pushes_dynamic_bodies()
    {
        Rigidbody pusher = _rig.Ball(new Vector3(-2f, 0f, 0f), name: "pusher");
        pusher.IsKinematic = true;
        pusher.Velocity = new Vector3(2f, 0f, 0f);
        pusher.AddForce(new Vector3(0f, 500f, 0f));
        Rigidbody pushed = _rig.Ball(Vector3.Zero, name: "pushed");
        pushed.UseGravity = false;

        _rig.Step(40);

        // 40 steps at speed 2 cover 1.6, so the pusher ends at -0.4. The contact with the other
        // ball must not slow it down.
        Assert.Equal(-2f + (40 * 2f * Time.PhysicsStep), pusher.Transform.Position.X, 3);
        Assert.Equal(0f, pusher.Transform.Position.Y);
        Assert.True(pushed.Transform.Position.X > 0.3f, $"the dynamic ball was not pushed: {pushed.Transform.Position}");
    }

    [Fact]
    public void A_kinematic_body_turned_through_its_transform_is_met_turned_by_rays_triggers_and_bodies()
    {
        // A paddle lying along x, stood up along y between two steps; then carried sideways, turning back a little.
        var paddle = new SceneObject("paddle");
        paddle.Transform.Position = new Vector3(0f, 2f, 0f);
        paddle.AddComponent<Rigidbody>().IsKinematic = true;
        paddle.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 1f);
        var zone = new SceneObject("zone");
        zone.Transform.Position = new Vector3(0f, 3.5f, 0f);
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(0.5f, 0.5f, 0.5f);
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        _rig.Step(3);
        // The paddle lies over x from -2 to 2, so a ray straight down at 1.5 meets it. Its top at
        // y = 2.1 is well below the zone, which begins at 3.25.
        Assert.True(_rig.World.RayCast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _));
        Assert.Equal(0, zoneLog.Count("trigger begin"));

        paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        _rig.Step();
        Assert.False(_rig.World.RayCast(new Vector3(1.5f, 5f, 0f), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out _), "the paddle no longer lies under x = 1.5");
        Assert.True(_rig.World.RayCast(new Vector3(-3f, 3.5f, 0f), Vector3.UnitX, 10f, PhysicsWorld.AllLayers, out RayHit side));
        // Stood up, the paddle reaches y = 4 and its near face is at x = -0.1, which is 2.9 from
        // the ray's start at -3. The zone's face at -0.25 would give 2.75, so the ray must pass
        // through triggers.
        Assert.Equal(2.9f, side.Distance, 3);
        Assert.Equal(1, zoneLog.Count("trigger begin"));

        Rigidbody ball = _rig.Ball(new Vector3(0f, 6f, 0f), radius: 0.3f);
        ball.SceneObject.Layer = 1;
        _rig.Step(40);
        // The ball rests on the upright paddle's end: 4 plus its radius of 0.3.
        Assert.Equal(4.3f, ball.Transform.Position.Y, 2e-2f);

        paddle.Transform.Position = new Vector3(5f, 2f, 0f);
        paddle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.45f);
        _rig.Step();
        Assert.Equal("trigger end", zoneLog.Entries[^1].Kind);
        Assert.True(_rig.World.RayCast(new Vector3(2f, 3.5f, 0f), Vector3.UnitX, 10f, 1, out RayHit moved));
        // At 81 degrees the paddle's near face crosses y = 3.5 at about x = 5.14, so the distance
        // from 2 is about 3.14.
        Assert.InRange(moved.Distance, 2.5f, 3.2f);
    }

    [Fact]
    public void A_body_with_every_axis_locked_keeps_touching_and_reports_persist_every_step()
    {
        ContactLog floorLog = _rig.Floor().SceneObject.AddComponent<ContactLog>();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.6f, 0f));
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        // The lock is set from inside the contact callback, at the first touch. A body that can no
        // longer move must not lose its contact or be skipped, so the 100 later steps must add
        // exactly 100 persists and no end.
        ballLog.OnEntry = e =>
        {
            if (e.Kind == "begin")
            {
                ball.Locks = BodyLocks.All;
            }
        };

        _rig.Step(15);
        Vector3 frozenAt = ball.Transform.Position;
        int persists = ballLog.Count("persist");
        _rig.Step(100);

        Assert.Equal(frozenAt, ball.Transform.Position);
        Assert.Equal(persists + 100, ballLog.Count("persist"));
        Assert.Equal(1, ballLog.Count("begin"));
        Assert.Equal(0, ballLog.Count("end"));
        Assert.Equal(0, floorLog.Count("end"));
    }

    [Fact]
    public void The_same_inputs_give_the_same_trajectory_step_for_step()
    {
        List<Vector3> first = Trajectory(_rig);
        // The first world is ended before the second is built, so the two never run side by side.
        // Dispose runs again on this rig after the test and must bear a second call.
        _rig.Dispose();
        using var again = new PhysicsRig();
        List<Vector3> second = Trajectory(again);

        Assert.Equal(first.Count, second.Count);
        for (int i = 0; i < first.Count; i++)
        {
            // Compared without a tolerance: repeatability here means the same bits, not nearly the
            // same path.
            Assert.True(first[i] == second[i], $"sample {i} differs: {first[i]} vs {second[i]}");
        }
    }

    private Rigidbody TiltedBox(Vector3 position, Quaternion rotation, BodyLocks locks)
    {
        var o = new SceneObject("box");
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        Rigidbody body = o.AddComponent<Rigidbody>();
        body.Locks = locks;
        o.AddComponent<BoxCollider>();
        return body;
    }

    /// <summary>Balls and boxes tumbling down a slope onto a floor, sampled every step.</summary>
    private static List<Vector3> Trajectory(PhysicsRig rig)
    {
        rig.Floor();
        var slope = new SceneObject("slope");
        slope.Transform.Position = new Vector3(0f, 2f, 0f);
        slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f);
        slope.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.2f, 3f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 6; i++)
        {
            // Start positions and speeds differ per ball, so they hit the slope and each other at
            // different moments and the run covers many contacts.
            Rigidbody b = rig.Ball(new Vector3(-1.5f + (i * 0.55f), 5f + (i * 0.7f), (i % 3) * 0.3f), 0.25f);
            b.Velocity = new Vector3(0.3f * i, 0f, -0.2f * i);
            bodies.Add(b);
        }

        var samples = new List<Vector3>();
        for (int step = 0; step < 250; step++)
        {
            rig.Step();
            foreach (Rigidbody b in bodies)
            {
                // Samples go step by step, six per step, 1500 in all; sample 13 is ball 1 in step
                // 2, both counted from zero.
                samples.Add(b.Transform.Position);
            }
        }

        return samples;
    }
}
