/*
 * Plays small physics scenes frame by frame and checks the begin, persist and end events that
 * solid contacts and triggers send to the components on both sides. A test builds its objects with
 * a PhysicsRig, adds a ContactLog to what it watches, steps the rig and then reads the logged
 * kinds, frames, points and colliders. xUnit makes a new instance for each test case, so a rig is
 * not carried from one case to the next. The shared "Runtime" collection keeps its test classes
 * from running side by side, which matters because SceneObject and Time are used here without
 * naming a runtime.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class ContactTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_landing_begins_persists_every_step_and_ends_with_points_and_normals_toward_each_side()
    {
        BoxCollider floor = _rig.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        Rigidbody ball = _rig.Ball(new Vector3(1f, 1.5f, -2f));
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();

        _rig.Step(60);
        ball.Velocity = new Vector3(0f, 5f, 0f);
        _rig.Step(3);

        // Distinct keeps the order of first appearance, so this also checks that the kinds started
        // in this order, however many persists lie between.
        Assert.Equal(["begin", "persist", "end"], ballLog.Kinds.Distinct());
        int begin = ballLog.Entries.Single(e => e.Kind == "begin").Frame;
        int end = ballLog.Entries.Single(e => e.Kind == "end").Frame;
        // Begin and end take one frame each and the frames between must hold one persist apiece: a
        // begin in frame 20 and an end in frame 61 would need 61 - 20 - 1 = 40.
        Assert.Equal(end - begin - 1, ballLog.Count("persist"));
        Assert.Equal(ballLog.Kinds, floorLog.Kinds);

        ContactLog.Entry resting = ballLog.Entries.Last(e => e.Kind == "persist");
        Assert.True(Vector3.Dot(resting.Normal, Vector3.UnitY) > 0.999f, $"ball side normal {resting.Normal}");
        // The ball's centre stands over x = 1, z = -2 and the floor's top is at y = 0, so the
        // point lies straight below the centre; 0.02 leaves room for settling.
        Assert.Equal(new Vector3(1f, 0f, -2f), resting.Point, new Near(0.02f));
        Assert.True(resting.PointCount >= 1);
        // Both sides hear of the same contact with opposite normals, since the normal points
        // toward the receiver: up for the ball, down for the floor.
        ContactLog.Entry floorSide = floorLog.Entries.Last(e => e.Kind == "persist");
        Assert.True(Vector3.Dot(floorSide.Normal, -Vector3.UnitY) > 0.999f, $"floor side normal {floorSide.Normal}");
        Assert.Same(ball.GetComponent<SphereCollider>(), floorSide.Other);
        Assert.Same(floor, resting.Other);
    }

    [Fact]
    public void A_box_resting_flat_reports_several_contact_points_on_its_bottom_face()
    {
        _rig.Floor();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 0f);
        // With its rotation locked the crate can't tip while it drops, so its whole bottom face
        // meets the floor and more than one point is found.
        crate.AddComponent<Rigidbody>().Locks = BodyLocks.Rotation;
        crate.AddComponent<BoxCollider>();
        ContactLog log = crate.AddComponent<ContactLog>();

        _rig.Step(60);

        ContactLog.Entry last = log.Entries.Last();
        Assert.Equal("persist", last.Kind);
        Assert.True(last.PointCount > 1, $"points: {last.PointCount}");
    }

    [Fact]
    public void A_trigger_crossed_within_a_single_step_still_reports_its_begin_and_its_end()
    {
        var gate = new SceneObject("gate");
        BoxCollider gateBox = gate.AddComponent<BoxCollider>();
        gateBox.IsTrigger = true;
        gateBox.Size = new Vector3(4f, 0.1f, 4f);
        Rigidbody dart = _rig.Ball(new Vector3(0f, 1f, 0f), 0.1f, "dart");
        dart.UseGravity = false;
        // At 0.02 s a step the dart moves 0.2 per step, through y = 0.2, 0 and -0.2. It overlaps
        // the gate only within 0.05 + 0.1 = 0.15 of the centre, so one stop lies inside and no
        // persist may come between begin and end.
        dart.Velocity = new Vector3(0f, -10f, 0f);
        ContactLog log = dart.SceneObject.AddComponent<ContactLog>();

        _rig.Step(10);

        Assert.Equal(["trigger begin", "trigger end"], log.Kinds);
    }

    [Fact]
    public void Contacts_ended_by_a_begin_hook_switching_the_body_off_still_report_begin_and_end_in_that_step()
    {
        // The ball lands on the seam of two floors; the first floor to hear of it switches the ball off,
        // which also ends the other floor's contact before its begin was delivered.
        BoxCollider left = _rig.Floor(name: "left");
        // A floor is 20 wide, so shifting one by -10 and the other by +10 makes their edges meet
        // at x = 0, right below the ball.
        left.Transform.Position += new Vector3(-10f, 0f, 0f);
        BoxCollider right = _rig.Floor(name: "right");
        right.Transform.Position += new Vector3(10f, 0f, 0f);
        Rigidbody ball = _rig.Ball(new Vector3(0f, 1f, 0f), 0.3f);
        var logs = new[] { left.SceneObject.AddComponent<ContactLog>(), right.SceneObject.AddComponent<ContactLog>() };
        foreach (ContactLog log in logs)
        {
            log.OnEntry = e =>
            {
                if (e.Kind == "begin")
                {
                    ball.SceneObject.SetActive(false);
                }
            };
        }

        _rig.Step(60);

        foreach (ContactLog log in logs)
        {
            Assert.Equal(["begin", "end"], log.Kinds);
            // Equal frames show that the end was delivered in the step of the begin and not held
            // back until the next one.
            Assert.Equal(log.Entries[0].Frame, log.Entries[1].Frame);
        }
    }

    public static TheoryData<string> Removals => new() { "deactivate", "destroy", "destroy now", "disable collider", "remove collider" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Removing_a_touching_object_ends_its_contacts_and_nothing_reaches_a_destroyed_component(string removal)
    {
        BoxCollider floor = _rig.Floor();
        ContactLog floorLog = floor.SceneObject.AddComponent<ContactLog>();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        SphereCollider sphere = ball.GetComponent<SphereCollider>()!;
        _rig.Step(10);
        // Counted before the removal, so that entries the ball's log gains because of it can be
        // told apart.
        int ballEntries = ballLog.Entries.Count;

        switch (removal)
        {
            case "deactivate":
                ball.SceneObject.SetActive(false);
                break;
            case "destroy":
                SceneObject.Destroy(ball.SceneObject);
                break;
            case "destroy now":
                SceneObject.DestroyImmediate(ball.SceneObject);
                break;
            case "disable collider":
                sphere.Enabled = false;
                break;
            // Stands for "remove collider": only the sphere component goes, while the ball's
            // object, body and log live on.
            default:
                SceneObject.DestroyImmediate(sphere);
                break;
        }

        _rig.Step(5);

        ContactLog.Entry last = floorLog.Entries.Last();
        Assert.Equal("end", last.Kind);
        // The floor's end must still name the sphere that left, even where that sphere has been
        // destroyed by now; Same compares references only.
        Assert.Same(sphere, last.Other);
        Assert.Equal(1, floorLog.Count("end"));
        Assert.Equal(0, ballLog.CallsAfterDestroyed);
        // In these two cases the ball's own log must gain nothing after the removal; the other
        // cases are not held to that.
        if (removal is "deactivate" or "destroy now")
        {
            Assert.Equal(ballEntries, ballLog.Entries.Count);
        }
    }

    [Fact]
    public void Destroying_the_floor_under_a_resting_body_ends_the_contact_and_lets_it_fall()
    {
        BoxCollider floor = _rig.Floor();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        ContactLog ballLog = ball.SceneObject.AddComponent<ContactLog>();
        _rig.Step(10);

        SceneObject.Destroy(floor.SceneObject);
        _rig.Step(30);

        Assert.Equal("end", ballLog.Entries.Last().Kind);
        // The ball rested with its centre at 0.5, so this asks for a fall of more than a full
        // unit.
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void A_contact_record_is_reused_for_later_contacts_once_its_contact_has_ended()
    {
        _rig.Floor();
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        var records = new List<Contact>();
        ContactHooks hooks = ball.SceneObject.AddComponent<ContactHooks>();
        hooks.Seen = records;
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();
        // The ball is launched after each 40 steps, but the last launch is never stepped. Four
        // landings therefore give only three ends, which the count below relies on.
        for (int hop = 0; hop < 4; hop++)
        {
            _rig.Step(40);
            ball.Velocity = new Vector3(0f, 2f, 0f);
        }

        Assert.Equal(3, log.Count("end"));
        // Compared by reference: the four contacts in a row must all have been handed over in one
        // and the same Contact object.
        Assert.Single(records.Distinct(ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public void A_collider_in_many_pairs_keeps_the_others_going_while_some_end_and_meets_those_again_as_new_pairs()
    {
        var zone = new SceneObject("zone");
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(10f, 2f, 2f);
        ContactLog log = zone.AddComponent<ContactLog>();
        var markers = new List<SphereCollider>();
        for (int i = 0; i < 6; i++)
        {
            var marker = new SceneObject($"marker {i}");
            // Puts the markers at x = -2.5 to 2.5, one unit apart, well inside the zone, which
            // reaches from -5 to 5.
            marker.Transform.Position = new Vector3(i - 2.5f, 0f, 0f);
            SphereCollider sphere = marker.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            markers.Add(sphere);
        }

        // The first step delivers the begins, so from the second on the markers inside report
        // persists.
        _rig.Step(2);
        void Expect(params int[] inside)
        {
            _rig.Step();
            // Keeps only the persists of the frame just run. Both sides are sorted by name below,
            // so the order of delivery is not part of the check.
            List<Collider> persisting = [.. log.Entries.Where(e => e.Frame == Time.FrameCount && e.Kind == "trigger persist").Select(e => e.Other)];
            Assert.Equal(inside.Select(i => (Collider)markers[i]).OrderBy(c => c.Name), persisting.OrderBy(c => c.Name));
        }

        // Ended one at a time, wherever each sits among the zone's pairs; the rest go on as they were.
        markers[1].Enabled = false;
        Expect(0, 2, 3, 4, 5);
        markers[4].Transform.Position = new Vector3(0f, 5f, 0f);
        Expect(0, 2, 3, 5);
        markers[2].Enabled = false;
        Expect(0, 3, 5);
        markers[1].Enabled = true;
        markers[4].Transform.Position = new Vector3(1.5f, 0f, 0f);
        // The two returning markers get their begin in this step; only in the next one can they be
        // among the persisting.
        _rig.Step();
        Expect(0, 1, 3, 4, 5);

        foreach (int i in new[] { 1, 2, 4 })
        {
            Assert.Equal(1, log.Entries.Count(e => e.Kind == "trigger end" && e.Other == markers[i]));
        }

        // Six begins at the start and one more each for markers 1 and 4, which came back; marker 2
        // stays off.
        Assert.Equal(8, log.Count("trigger begin"));
    }

    /// <summary>Keeps every contact record it is handed.</summary>
    private sealed class ContactHooks : Component
    {
        /// <summary>
        /// Null until the test sets it, hence the conditional calls below. The list holds
        /// references to records that get reused, not snapshots of the contacts.
        /// </summary>
        public List<Contact>? Seen;

        protected override void OnContactBegin(Contact contact) => Seen?.Add(contact);

        protected override void OnContactPersist(Contact contact) => Seen?.Add(contact);
    }
}
