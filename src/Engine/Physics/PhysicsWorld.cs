using System.Numerics;
using Jitter2;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// The runtime's physics: bodies, colliders, contacts and triggers, the layer-pair matrix and ray casts, simulated in
/// steps of <see cref="Time.PhysicsStep"/> after the physics-step hooks. Each step: settings and moved transforms
/// go in (so a collider moved in a hook counts in the same step), gravity and forces change velocities, the
/// simulation runs, poses come back to the transforms, then contact and trigger callbacks are delivered.
/// Same inputs give the same steps in any process: the simulation runs on the calling thread in a repeatable order,
/// and callbacks go out in the order of the colliders' shape ids.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    /// <summary>A mask with every layer in it.</summary>
    public const int AllLayers = -1;

    private readonly World _native;
    private readonly LayerMatrix _layers = new();
    private readonly ContactTracker _contacts;
    private readonly BodySync _bodySync;
    private readonly ColliderSync _colliderSync;
    private readonly RayCaster _rays;
    private readonly JoinOrderList<Rigidbody> _bodies = new();
    private readonly JoinOrderList<Collider> _colliders = new();

    /// <summary>Colliders whose transform moved (or that joined) since they were last brought up to date.</summary>
    private readonly List<Collider> _moved = [];
    private bool _bodiesChanged;

    /// <summary>The runtime whose frame loop steps this world, once plugged in.</summary>
    private Runtime? _runtime;

    /// <summary>The runtime's structure version when the colliders were last looked at: unchanged, nothing was re-parented.</summary>
    private long _seenStructure = -1;

    private PhysicsWorld()
    {
        // Nothing sleeps: a body frozen against a wall must keep reporting that contact every step, and a static
        // trigger must keep seeing a static collider resting inside it. Gravity is applied per body by BodySync.
        // Two substeps keep each solver pass within the library's recommended 1/60 s. The library meets its pairs in
        // the order of a hash set seeded per process, so only its deterministic solve mode gives the same velocities
        // in every process (two walls touched at once are solved in a fixed order).
        _native = new World
        {
            AllowDeactivation = false,
            Gravity = Jitter2.LinearMath.JVector.Zero,
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
        };
        _contacts = new ContactTracker(_native);
        var filter = new CollisionFilter(_layers, _contacts);
        _native.BroadPhaseFilter = filter;
        _native.NarrowPhaseFilter = filter;
        _native.DynamicTree.Filter = CollisionFilter.KeepsPair;
        PairSetStart.Shrink(_native.DynamicTree);
        _bodySync = new BodySync(_native);
        _colliderSync = new ColliderSync(_native, _contacts);
        _rays = new RayCaster(_native.DynamicTree);
    }

    /// <summary>The world of the running runtime.</summary>
    public static PhysicsWorld Current => Of(Runtime.Current);

    /// <summary>Gravity for every dynamic body that uses it, in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The runtime's world, made (or taken from <see cref="BuildAhead"/>) and plugged into its frame loop on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        if (!runtime.Services.TryGet(out PhysicsWorld? world))
        {
            world = runtime.Services.TryGet(out WorldAhead? ahead) ? ahead.Built.GetAwaiter().GetResult() : new PhysicsWorld();
            world._runtime = runtime;
            runtime.Services.Set(world);
            runtime.AddSystem(FrameStage.PhysicsSimulation, world);
        }

        return world;
    }

    /// <summary>
    /// Starts building the runtime's world on the thread pool, so that its first use (a scene's first collider or
    /// body) takes it ready instead of building it on the frame loop; that first use waits for it if need be. The
    /// world is the first thing of the physics library made, there as here, so its results are the same.
    /// </summary>
    public static void BuildAhead(Runtime runtime)
    {
        if (!runtime.Services.TryGet(out PhysicsWorld? _) && !runtime.Services.TryGet(out WorldAhead? _))
        {
            runtime.Services.Set(new WorldAhead(Task.Run(() => new PhysicsWorld())));
        }
    }

    /// <summary>
    /// Keeps colliders on two layers from touching (contacts and triggers alike), or lets them touch again.
    /// Pairs across the two layers that touch right now end, and their ends are delivered after the next step.
    /// </summary>
    public void IgnoreLayerPair(int layerA, int layerB, bool ignore)
    {
        if (_layers.Set(layerA, layerB, ignore))
        {
            _contacts.EndPairsBetween(layerA, layerB);
        }
    }

    public bool IsLayerPairIgnored(int layerA, int layerB)
    {
        LayerMatrix.Check(layerA, nameof(layerA));
        LayerMatrix.Check(layerB, nameof(layerB));
        return _layers.IsIgnored(layerA, layerB);
    }

    /// <summary>The nearest collider on a layer in <paramref name="layerMask"/> (bit n = layer n) along the ray.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
    {
        SyncMoved();
        return _rays.First(origin, direction, maxDistance, layerMask, hitTriggers, out hit);
    }

    /// <summary>Every collider on the ray within <paramref name="maxDistance"/>, nearest first, into <paramref name="hits"/> (cleared first).</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RayHit> hits, bool hitTriggers = false)
    {
        SyncMoved();
        return _rays.All(origin, direction, maxDistance, layerMask, hitTriggers, hits);
    }

    /// <summary>
    /// Every collider on each ray of a batch that lies close together (a body's outline swept along a short move), as
    /// one <see cref="RayCastAll(Vector3, Vector3, float, int, List{RayHit}, bool)"/> a ray would find them, for one
    /// look into the broad phase: ray i's hits, nearest first, follow those of the rays before it in
    /// <paramref name="hits"/> (cleared first), and <paramref name="counts"/>[i] says how many they are.
    /// </summary>
    public void RayCastAll(ReadOnlySpan<RayProbe> rays, List<RayHit> hits, Span<int> counts)
    {
        SyncMoved();
        _rays.All(rays, hits, counts);
    }

    /// <summary>
    /// The colliders on <paramref name="layerMask"/> whose bounds meet the box from <paramref name="min"/> to
    /// <paramref name="max"/>, into <paramref name="colliders"/> (cleared first): a broad look, so a collider may lie
    /// a little apart from the box, but none that touches it is left out.
    /// </summary>
    public int CollidersNear(Vector3 min, Vector3 max, int layerMask, List<Collider> colliders, bool hitTriggers = false)
    {
        SyncMoved();
        return _rays.Near(min, max, layerMask, hitTriggers, colliders);
    }

    /// <summary>
    /// Gathers into <paramref name="region"/> the colliders <see cref="CollidersNear"/> finds near the box from
    /// <paramref name="min"/> to <paramref name="max"/>, for many looks and batch casts inside it that follow before
    /// anything moves (<see cref="ColliderRegion"/>).
    /// </summary>
    public void GatherRegion(Vector3 min, Vector3 max, int layerMask, ColliderRegion region, bool hitTriggers = false)
    {
        SyncMoved();
        _rays.GatherRegion(min, max, layerMask, hitTriggers, region);
    }

    void IFrameSystem.Run(Runtime runtime) => Step(Time.PhysicsStep);

    internal void Step(float dt)
    {
        SyncAll();
        for (int i = 0; i < _bodies.End; i++)
        {
            if (_bodies[i] is { } body)
            {
                _bodySync.ApplyVelocity(body, Gravity, dt);
            }
        }

        _contacts.BeginStep();
        _native.Step(dt, multiThread: false);
        for (int i = 0; i < _bodies.End; i++)
        {
            if (_bodies[i] is { } body)
            {
                _bodySync.WriteBack(body);
            }
        }

        _contacts.Deliver();
    }

    /// <summary>A watched collider's transform moved: it is brought up to date before the next step or query.</summary>
    internal void Moved(Collider collider)
    {
        if (!collider.Queued)
        {
            collider.Queued = true;
            _moved.Add(collider);
        }
    }

    internal void AddBody(Rigidbody body)
    {
        _bodies.Add(body);
        _bodySync.Create(body);
        _bodiesChanged = true;
    }

    internal void RemoveBody(Rigidbody body)
    {
        for (int i = body.Colliders.Count - 1; i >= 0; i--)
        {
            _colliderSync.Detach(body.Colliders[i]);
        }

        _bodies.Remove(body);
        _bodySync.Destroy(body);
        _bodiesChanged = true;
    }

    internal void AddCollider(Collider collider)
    {
        collider.SeenVersion = -1;
        _colliders.Add(collider);
        collider.StartWatching(this);
        Moved(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        _colliderSync.Detach(collider);
        _colliders.Remove(collider);
        collider.StopWatching();
    }

    /// <summary>
    /// Before a step: every collider is looked at (a changed size, trigger flag or body counts from this step on),
    /// the moved ones are placed anew.
    /// </summary>
    private void SyncAll()
    {
        PrepareBodies();
        bool recheckBodies = _bodiesChanged;
        _bodiesChanged = false;
        bool restructured = Restructured();
        for (int i = 0; i < _colliders.End; i++)
        {
            if (_colliders[i] is { } collider)
            {
                _colliderSync.Sync(collider, recheckBodies, restructured);
            }
        }

        ClearMoved();
        _colliderSync.RefreshBroadPhase();
        UpdateMasses();
    }

    /// <summary>
    /// Before a query: only what moved since the last look is placed anew (in join order, as a full look would), so
    /// casting into an unchanged world costs nothing; a new or removed body still makes every collider look again.
    /// </summary>
    private void SyncMoved()
    {
        if (_bodiesChanged)
        {
            SyncAll();
            return;
        }

        PrepareBodies();
        if (_moved.Count > 0)
        {
            bool restructured = Restructured();
            if (_moved.Count <= 32)
            {
                SortBySlot(_moved);
                foreach (Collider collider in _moved)
                {
                    if (collider.Slot >= 0)
                    {
                        _colliderSync.Sync(collider, recheckBody: false, restructured);
                    }
                }
            }
            else
            {
                for (int i = 0; i < _colliders.End; i++)
                {
                    if (_colliders[i] is { Queued: true } collider)
                    {
                        _colliderSync.Sync(collider, recheckBody: false, restructured);
                    }
                }
            }

            ClearMoved();
            _colliderSync.RefreshBroadPhase();
        }

        UpdateMasses();
    }

    /// <summary>
    /// Whether objects may have been re-parented (or components added or switched) since the colliders were last looked
    /// at; only then can a moved collider have come under another body. Every collider such a change moved is looked at
    /// in the same pass.
    /// </summary>
    private bool Restructured()
    {
        long structure = _runtime?.StructureVersion ?? -1;
        bool changed = structure != _seenStructure || structure < 0;
        _seenStructure = structure;
        return changed;
    }

    private static void SortBySlot(List<Collider> colliders)
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            int j = i - 1;
            for (; j >= 0 && colliders[j].Slot > c.Slot; j--)
            {
                colliders[j + 1] = colliders[j];
            }

            colliders[j + 1] = c;
        }
    }

    private void ClearMoved()
    {
        foreach (Collider collider in _moved)
        {
            collider.Queued = false;
        }

        _moved.Clear();
    }

    private void PrepareBodies()
    {
        for (int i = 0; i < _bodies.End; i++)
        {
            if (_bodies[i] is { } body)
            {
                _bodySync.Prepare(body);
            }
        }
    }

    private void UpdateMasses()
    {
        for (int i = 0; i < _bodies.End; i++)
        {
            if (_bodies[i] is { MassDirty: true } body)
            {
                _bodySync.UpdateMass(body);
            }
        }
    }

    /// <summary>A world being built ahead for a runtime that has none yet.</summary>
    private sealed record WorldAhead(Task<PhysicsWorld> Built);
}
