/*
 * Checks that a pair of layers set to be ignored neither collides nor reports events, and that the
 * setting also acts on contacts already under way. The tests drop balls onto floors in a
 * PhysicsRig, change the ignored pairs or an object's layer between steps, and judge by the logged
 * events and by where the ball ends up.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Engine.Tests.Physics;

[Collection("Runtime")]
public sealed class LayerTests : IDisposable
{
    private const int Player = 10;
    private const int Walls = 8;

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_ignored_layer_pair_passes_through_solids_and_triggers_while_other_layers_still_meet()
    {
        BoxCollider floor = _rig.Floor(-5f);
        floor.SceneObject.Layer = Walls;
        var zone = new SceneObject("zone") { Layer = Walls };
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        Rigidbody ghost = _rig.Ball(new Vector3(0f, 2f, 0f), name: "ghost");
        ghost.SceneObject.Layer = Player;
        ContactLog ghostLog = ghost.SceneObject.AddComponent<ContactLog>();
        Rigidbody rock = _rig.Ball(new Vector3(3f, 2f, 0f), name: "rock");
        _rig.World.IgnoreLayerPair(Player, Walls, true);

        _rig.Step(100);

        Assert.Empty(ghostLog.Entries);
        // The floor reaches from y = -6 to -5, so a centre below -6 has passed its underside.
        Assert.True(ghost.Transform.Position.Y < -6f, "the ignored ball must fall through the floor");
        // The rock keeps its default layer and must come to rest on the floor: top at -5 plus the
        // radius of 0.5.
        Assert.Equal(-4.5f, rock.Transform.Position.Y, 1.5e-2f);
        // Asked in the reverse order of the call that set it, as a pair has no direction.
        Assert.True(_rig.World.IsLayerPairIgnored(Walls, Player));
        Assert.False(_rig.World.IsLayerPairIgnored(Walls, 0));
    }

    [Fact]
    public void Ignoring_a_pair_while_touching_ends_the_contact_and_restoring_it_lets_them_meet_again()
    {
        BoxCollider floor = _rig.Floor();
        floor.SceneObject.Layer = Walls;
        BoxCollider lower = _rig.Floor(-6f, "lower");
        lower.SceneObject.Layer = Walls;
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        ball.SceneObject.Layer = Player;
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();
        _rig.Step(10);

        _rig.World.IgnoreLayerPair(Walls, Player, true);
        _rig.Step(40);
        Assert.Equal(["begin", "persist", "end"], log.Kinds.Distinct());
        // At y = -1.5 the ball's top is level with the upper floor's underside at -1. It must be
        // clear of that floor before the pair is restored, or the two would meet again there.
        Assert.True(ball.Transform.Position.Y < -1.5f, "the ball must drop through the floor it stood on");

        _rig.World.IgnoreLayerPair(Walls, Player, false);
        _rig.Step(60);
        Assert.Equal(-5.5f, ball.Transform.Position.Y, 1.5e-2f);
        Assert.Same(lower, log.Entries.Last().Other);
    }

    [Fact]
    public void Moving_an_object_onto_an_ignored_layer_ends_its_contact()
    {
        BoxCollider floor = _rig.Floor();
        floor.SceneObject.Layer = Walls;
        Rigidbody ball = _rig.Ball(new Vector3(0f, 0.5f, 0f));
        ContactLog log = ball.SceneObject.AddComponent<ContactLog>();
        // Ignored while the ball is still on another layer, so the contact forms as usual and only
        // the layer change below can end it.
        _rig.World.IgnoreLayerPair(Walls, Player, true);
        _rig.Step(5);

        ball.SceneObject.Layer = Player;
        _rig.Step(30);

        Assert.Single(log.Entries, e => e.Kind == "end");
        Assert.True(ball.Transform.Position.Y < -0.5f, "the ball must drop through the floor it stood on");
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.World.IgnoreLayerPair(a, b, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => _rig.World.IsLayerPairIgnored(a, b));
    }
}
