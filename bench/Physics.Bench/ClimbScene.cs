using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Physics.Bench;

/// <summary>
/// A climbing shaft in the shape the game builds: three areas of walls, ledges and pickups (about 200 colliders in
/// all), a player body resting on a ledge with a trigger around it, moving walls, a bouncing ball and a scroll zone.
/// </summary>
internal sealed class ClimbScene : IDisposable
{
    public const int AreaCount = 3;
    public const int LedgesPerArea = 24;
    public const int PickupsPerArea = 8;

    private readonly string _root = Directory.CreateTempSubdirectory("physics-bench-").FullName;
    private readonly List<Transform> _areas = [];
    private readonly List<Rigidbody> _movers = [];
    private readonly Rigidbody _ball;
    private int _step;

    public ClimbScene()
    {
        string assets = Path.Combine(_root, "Assets");
        Directory.CreateDirectory(assets);
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(_root, "data"), AssetsFolder = assets });
        World = PhysicsWorld.Of(Runtime);
        for (int a = 0; a < AreaCount; a++)
        {
            _areas.Add(BuildArea(a));
        }

        var ground = new SceneObject("shaft floor");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(12f, 1f, 2f);

        var zone = new SceneObject("scroll zone");
        zone.Transform.Position = new Vector3(0f, 25f, 0f);
        BoxCollider zoneBox = zone.AddComponent<BoxCollider>();
        zoneBox.IsTrigger = true;
        zoneBox.Size = new Vector3(12f, 4f, 2f);

        Player = BuildPlayer();
        Counter = Player.SceneObject.AddComponent<ContactCounter>();
        _ball = Body("ball", new Vector3(3f, 2f, 0f)).Body;
        _ball.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        BallCounter = _ball.SceneObject.AddComponent<ContactCounter>();
        ColliderCount = CountColliders();
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World { get; }

    public Rigidbody Player { get; }

    public int ColliderCount { get; }

    public ContactCounter Counter { get; }

    public ContactCounter BallCounter { get; }

    /// <summary>The area roots the scene sways, the moving walls and the ball, for a mirror of this scene.</summary>
    public IReadOnlyList<Transform> Areas => _areas;

    public IReadOnlyList<Rigidbody> Movers => _movers;

    public Rigidbody Ball => _ball;

    /// <summary>Every collider in the scene, in the order it was made.</summary>
    public List<Collider> Colliders()
    {
        var all = new List<Collider>();
        Runtime.Scenes.FindAll(all);
        return all;
    }

    /// <summary>How far the areas move before step <paramref name="step"/> (counted from 1).</summary>
    public static float SwayBefore(int step) => 0.05f * MathF.Sin(step * 0.05f) * 0.1f;

    /// <summary>The moving walls' speed at step <paramref name="step"/>.</summary>
    public static Vector3 MoverVelocity(int step) => new(MathF.Sin(step * 0.03f), 0f, 0f);

    /// <summary>Every 60 steps the ball is thrown up again.</summary>
    public static bool RelaunchesBall(int step) => step % 60 == 0;

    public static readonly Vector3 BallLaunch = new(0f, 3f, 0f);

    /// <summary>What the game does between steps: scroll the areas a little, drive the moving walls, relaunch the ball.</summary>
    public void BeforeStep()
    {
        _step++;
        float sway = SwayBefore(_step);
        foreach (Transform area in _areas)
        {
            area.Position = new Vector3(0f, area.Position.Y + sway, 0f);
        }

        foreach (Rigidbody mover in _movers)
        {
            mover.Velocity = MoverVelocity(_step);
        }

        if (RelaunchesBall(_step))
        {
            _ball.Velocity = BallLaunch;
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private Transform BuildArea(int index)
    {
        var area = new SceneObject($"area {index}");
        area.Transform.Position = new Vector3(0f, index * 20f, 0f);
        Box(area, "left wall", new Vector3(-6f, 10f, 0f), new Vector3(1f, 20f, 2f));
        Box(area, "right wall", new Vector3(6f, 10f, 0f), new Vector3(1f, 20f, 2f));
        for (int i = 0; i < LedgesPerArea; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (1f + (i % 5));
            var ledge = Box(area, $"ledge {i}", new Vector3(x, 0.8f * i, 0f), new Vector3(2f, 0.3f, 2f));
            ledge.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.05f * (i % 3));
            ledge.SceneObject.Layer = 8;
        }

        for (int i = 0; i < PickupsPerArea; i++)
        {
            var pickup = new SceneObject($"pickup {i}");
            pickup.Transform.SetParent(area.Transform, keepWorld: false);
            pickup.Transform.LocalPosition = new Vector3(-3f + i, 2f + (2f * i), 0f);
            SphereCollider sphere = pickup.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
        }

        // Each area also has a few spikes and a removal trigger at its foot.
        for (int i = 0; i < 30; i++)
        {
            Box(area, $"spike {i}", new Vector3(-5f + (i % 10), 1f + (0.6f * i), 0.5f), new Vector3(0.3f, 0.3f, 0.3f));
        }

        var end = new SceneObject("area end");
        end.Transform.SetParent(area.Transform, keepWorld: false);
        BoxCollider endBox = end.AddComponent<BoxCollider>();
        endBox.IsTrigger = true;
        endBox.Size = new Vector3(10f, 0.5f, 2f);

        (SceneObject o, Rigidbody mover) = Body("moving wall", new Vector3(0f, (index * 20f) + 12f, 0f));
        mover.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 2f);
        _movers.Add(mover);
        return area.Transform;
    }

    private Rigidbody BuildPlayer()
    {
        (SceneObject o, Rigidbody body) = Body("player", new Vector3(-1f, 0.8f, 0f));
        body.Locks = BodyLocks.PositionZ | BodyLocks.Rotation;
        o.Layer = 10;
        CapsuleCollider capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1f;
        var sensor = new SceneObject("sensor") { Layer = 13 };
        sensor.Transform.SetParent(o.Transform, keepWorld: false);
        SphereCollider trigger = sensor.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.6f;
        return body;
    }

    private static (SceneObject Object, Rigidbody Body) Body(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        return (o, o.AddComponent<Rigidbody>());
    }

    private static BoxCollider Box(SceneObject parent, string name, Vector3 localPosition, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        BoxCollider box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    private int CountColliders() => Colliders().Count;
}
