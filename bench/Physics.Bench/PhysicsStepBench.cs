using System.Numerics;
using BenchmarkDotNet.Attributes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Physics.Bench;

/// <summary>
/// One physics step of a climbing shaft with about 200 colliders, after it has settled, beside the same step of the
/// same shaft built straight on the simulation library: the memory diagnoser's "Allocated" column must read "-"
/// (nothing) for the step, with contacts and triggers beginning, persisting and ending along the way. The ray casts
/// of the shaft-centre query (30 m) and of the attract mode's flight sweeps (0.5 m) are measured beside it, in a
/// world that did not move since the last cast (as between the casts of one frame).
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const int SettleSteps = 500;

    private readonly List<RayHit> _hits = new(64);
    private ClimbScene _scene = null!;
    private BareClimbScene _bare = null!;
    private IFrameSystem _step = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new ClimbScene();
        _step = _scene.World;
        Console.WriteLine($"// colliders in the scene: {_scene.ColliderCount}");
        for (int i = 0; i < SettleSteps; i++)
        {
            PhysicsStep();
        }

        Console.WriteLine($"// after {SettleSteps} steps: player {_scene.Counter.Contacts} contacts, {_scene.Counter.Triggers} triggers; ball {_scene.BallCounter.Contacts} contacts, {_scene.BallCounter.Ends} ends");
        _bare = new BareClimbScene(_scene);
        Console.WriteLine($"// bodies in the bare scene: {_bare.BodyCount}");
        for (int i = 0; i < SettleSteps; i++)
        {
            _bare.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _scene.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareLibraryStep() => _bare.Step();

    [Benchmark]
    public void PhysicsStep()
    {
        _scene.BeforeStep();
        _step.Run(_scene.Runtime);
    }

    [Benchmark]
    public int RayCastAll() =>
        _scene.World.RayCastAll(new Vector3(0f, 5f, 0f), Vector3.UnitX, 30f, PhysicsWorld.AllLayers, _hits);

    [Benchmark]
    public bool RayCastFirst() =>
        _scene.World.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitX, 30f, 1 << 8, out _);

    [Benchmark]
    public int RayCastAllShort() =>
        _scene.World.RayCastAll(new Vector3(-2f, 5f, 0f), Vector3.Normalize(new Vector3(0.3f, 0.4f, 0f)), 0.5f, PhysicsWorld.AllLayers, _hits);
}
