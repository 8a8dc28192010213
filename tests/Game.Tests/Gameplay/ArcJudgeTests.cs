using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// The built-in player's judgement of one jump in a small shaft of our own, inside a wide scroll zone like the
/// level's: a flat leftward jump from (0, 5) meets the left wall (x = -2) about 4.8 up, and the jumps on from
/// there reach the right wall (x = 4).
/// </summary>
public sealed class ArcJudgeTests : IDisposable
{
    private static readonly Vector3 s_start = new(0f, 5f, 0f);
    private static readonly Vector3 s_launch = new(-10f, 0f, 0f);

    private readonly string _root = Directory.CreateTempSubdirectory("arc-judge-").FullName;
    private readonly Runtime _runtime;

    public ArcJudgeTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Assets"));
        _runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(_root, "data"), AssetsFolder = Path.Combine(_root, "Assets") });
        Box("scroll zone", GameTags.OutScroll, GameLayers.Trigger, new Vector3(0f, 5f, 0f), new Vector3(30f, 30f, 4f), trigger: true);
        Box("left wall", GameTags.Wall, GameLayers.Wall, new Vector3(-2.5f, 2.65f, 0f), new Vector3(1f, 5.3f, 2f));
        Box("right wall", GameTags.Wall, GameLayers.Wall, new Vector3(4.5f, 10f, 0f), new Vector3(1f, 20f, 2f));
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    public static TheoryData<string, string, bool> Plates => new()
    {
        { "a hot plate", GameTags.Damage, true },
        { "a spike facing out", GameTags.Spike, true },
        { "more wall", GameTags.Wall, false },
    };

    /// <summary>The plate sits on the wall just above where the body meets it: only the look beside the landing finds it.</summary>
    [Theory]
    [MemberData(nameof(Plates))]
    public void A_landing_with_a_hazard_against_the_body_costs_the_hit_and_any_jump_on(string because, string tag, bool hazard)
    {
        float plain = Judge();
        Box("plate", tag, tag == GameTags.Spike ? GameLayers.Spike : GameLayers.Wall, new Vector3(-2.5f, 5.8f, 0f), new Vector3(1f, 1f, 2f))
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

        float judged = Judge();

        Assert.True(hazard ? judged < plain - 5f : judged == plain, $"{because}: {judged} against {plain}");
    }

    public static TheoryData<string, float> Pickups => new()
    {
        { GameTags.Score, 0.8f },
        { GameTags.JetPack, 12f },
        { GameTags.Lava, -40f },
        { GameTags.AreaEndPoint, 0f },
    };

    /// <summary>The pickup lies on the jump's way only, below the jumps on from the wall.</summary>
    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_passed_on_the_way_adds_its_worth(string tag, float worth)
    {
        float plain = Judge();
        Box("pickup", tag, GameLayers.Trigger, new Vector3(-0.3f, 5.05f, 0f), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);

        Assert.Equal(plain + worth, Judge(), 3);
    }

    private float Judge()
    {
        var judge = new ArcJudge();
        judge.SeeBullets(_runtime, shielded: true);
        List<Vector3> arc = [s_start, s_start + (s_launch * Time.PhysicsStep)];
        return judge.Judge(arc, (int)MathF.Round(1f / Time.PhysicsStep), PhysicsWorld.Of(_runtime).Gravity, leaving: null, lavaY: -100f);
    }

    private static SceneObject Box(string name, string tag, int layer, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = layer };
        o.Transform.Position = at;
        BoxCollider box = o.AddComponent<BoxCollider>();
        (box.Size, box.IsTrigger) = (size, trigger);
        return o;
    }
}
