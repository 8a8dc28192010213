/*
 * Rebuilds an existing climb scene as plain Jitter2 bodies and steps them, to give the engine's
 * physics step a baseline. The constructor reads the scene's colliders once and sorts the
 * resulting bodies into swaying areas, kinematic movers and falling bodies. Step then drives each
 * group in its own way before a single world step. The motion comes from ClimbScene's static
 * functions of the step number, so both versions follow the same script as long as they are
 * stepped equally often.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Physics.Bench;

/// <summary>
/// The same shaft as <see cref="ClimbScene"/>, built straight on the simulation library with the settings our world
/// uses (no sleeping, two substeps, the deterministic solve mode, gravity added to the velocities each step): one
/// static body per static collider, the player, ball and moving walls as bodies, the areas swayed by moving their
/// static bodies. Triggers are in the tree as shapes that meet nothing, as a bare user of the library would keep
/// them. What is left between this and our step is the engine's own cost.
/// </summary>
internal sealed class BareClimbScene : IDisposable
{
    private static readonly JVector s_gravity = new(0f, -9.81f, 0f);

    private readonly World _world;
    /// <summary>
    /// One list for each entry of the scene's Areas, in the same order, holding the static bodies
    /// below that area.
    /// </summary>
    private readonly List<List<RigidBody>> _areaBodies = [];
    private readonly List<RigidBody> _movers = [];
    private readonly List<RigidBody> _falling = [];
    /// <summary>
    /// The broad-phase filter holds this same set, so shapes added after the world is created still
    /// count.
    /// </summary>
    private readonly HashSet<RigidBodyShape> _triggers = [];
    private readonly RigidBody _ball;
    private int _step;

    public BareClimbScene(ClimbScene scene)
    {
        // World gravity is zero because Step adds it to the falling bodies by hand; setting both
        // would apply it twice.
        _world = new World
        {
            AllowDeactivation = false,
            Gravity = JVector.Zero,
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new NoTriggerPairs(_triggers),
        };
        foreach (Transform _ in scene.Areas)
        {
            _areaBodies.Add([]);
        }

        // Maps each engine body to its library body, so several colliders under one owner become
        // shapes of a single body.
        var bodies = new Dictionary<Rigidbody, RigidBody>();
        foreach (Collider collider in scene.Colliders())
        {
            RigidBodyShape shape = ShapeOf(collider);
            if (collider.IsTrigger)
            {
                _triggers.Add(shape);
            }

            if (BodyOf(collider.Transform) is { } owner)
            {
                if (!bodies.TryGetValue(owner, out RigidBody? body))
                {
                    body = _world.CreateRigidBody();
                    body.Position = ToNative(owner.Transform.Position);
                    body.AffectedByGravity = false;
                    // Clears the linear damping alone and keeps the library's angular value.
                    body.Damping = (0f, body.Damping.angular);
                    bodies.Add(owner, body);
                    // Kinematic bodies get their velocity set on every step, while the rest gather
                    // gravity.
                    if (owner.IsKinematic)
                    {
                        body.MotionType = MotionType.Kinematic;
                        _movers.Add(body);
                    }
                    else
                    {
                        _falling.Add(body);
                    }

                    // Any lock at all leaves movement along X and Y only, with no Z and no
                    // rotation.
                    if (owner.Locks != BodyLocks.None)
                    {
                        body.AllowedMotion = MotionAxes.LinearX | MotionAxes.LinearY;
                    }
                }

                // A difference of world positions, which equals the local offset only while the
                // owner is unrotated. A collider at its owner's own position needs no wrapper.
                Vector3 offset = collider.Transform.Position - owner.Transform.Position;
                body.AddShape(offset == Vector3.Zero ? shape : new TransformedShape(shape, ToNative(offset)));
                continue;
            }

            // With no Rigidbody on it or above it, the collider becomes a static body of its own,
            // with position and rotation copied once here.
            RigidBody still = _world.CreateRigidBody();
            still.MotionType = MotionType.Static;
            still.Position = ToNative(collider.Transform.Position);
            Quaternion q = collider.Transform.Rotation;
            still.Orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
            still.AddShape(shape);
            for (int a = 0; a < scene.Areas.Count; a++)
            {
                if (collider.Transform.IsChildOf(scene.Areas[a]))
                {
                    _areaBodies[a].Add(still);
                }
            }
        }

        // The ball needs at least one collider, or it has no entry here and the lookup throws.
        _ball = bodies[scene.Ball];
        foreach (RigidBody body in bodies.Values)
        {
            // Done after the loop because adding a shape recomputes the body's mass; set earlier,
            // the mass of 1 would be lost.
            if (body.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(1f);
            }
        }
    }

    public int BodyCount => _world.RigidBodies.Count;

    public void Step()
    {
        // Counts before use, so the first call works with step 1.
        _step++;
        // A displacement for this step, not a height: it is added to the positions the bodies
        // already have.
        var sway = new JVector(0f, ClimbScene.SwayBefore(_step), 0f);
        foreach (List<RigidBody> area in _areaBodies)
        {
            foreach (RigidBody body in area)
            {
                body.Position += sway;
            }
        }

        Vector3 moverVelocity = ClimbScene.MoverVelocity(_step);
        foreach (RigidBody mover in _movers)
        {
            // Movers get a velocity and not a new position, so the library moves them itself and
            // contacts feel their speed.
            mover.Velocity = ToNative(moverVelocity);
        }

        // Replaces the ball's velocity before gravity is added, so a launched ball already loses
        // 0.1962 m/s in the same step.
        if (ClimbScene.RelaunchesBall(_step))
        {
            _ball.Velocity = ToNative(ClimbScene.BallLaunch);
        }

        foreach (RigidBody body in _falling)
        {
            // Each step adds -9.81 * 0.02 = -0.1962 m/s on Y.
            body.Velocity += s_gravity * Jitter2StepSeconds;
        }

        // Solved on the calling thread alone.
        _world.Step(Jitter2StepSeconds, multiThread: false);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Step length in seconds, 50 steps to a second of simulated time. Gravity and the world step
    /// must share it.
    /// </summary>
    private const float Jitter2StepSeconds = 0.02f;

    private static JVector ToNative(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Starts at the transform itself and climbs, so the nearest Rigidbody wins; null means the
    /// collider is static.
    /// </summary>
    private static Rigidbody? BodyOf(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is { } body)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>
    /// The library's capsule length leaves out the round caps: height 2 and radius 0.5 give 2 - 1 =
    /// 1. A height below twice the radius is held at 0, which makes a sphere. Other collider types
    /// throw, so a new kind in the scene must be added here.
    /// </summary>
    private static RigidBodyShape ShapeOf(Collider collider) => collider switch
    {
        BoxCollider box => new BoxShape(ToNative(box.Size)),
        SphereCollider sphere => new SphereShape(sphere.Radius),
        CapsuleCollider capsule => new CapsuleShape(capsule.Radius, Math.Max(0f, capsule.Height - (2f * capsule.Radius))),
        _ => throw new InvalidOperationException($"no bare shape for {collider.GetType().Name}"),
    };

    private sealed class NoTriggerPairs(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets the pair go on to collision. Both proxies must be body shapes and neither may
        /// be in the set, so a listed shape stays in the tree without producing contacts.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is RigidBodyShape a && proxyB is RigidBodyShape b && !triggers.Contains(a) && !triggers.Contains(b);
    }
}
