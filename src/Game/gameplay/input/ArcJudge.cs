using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Judges a jump by its aim arc, as a player reading the dotted line would. The arc gives the launch (where and
/// how fast); the flight is then followed as the physics flies it until the body meets the level, and weighed by
/// how high it lands against the hazards it meets, the pickups it passes, the lava below, and how good the best
/// jump on from there would be. Higher is better.
/// </summary>
internal sealed class ArcJudge
{
    /// <summary>The body's centre above the character's origin.</summary>
    private static readonly Vector3 s_centre = new(0f, 0.15f, 0f);

    /// <summary>
    /// Points on the body's outline relative to the character's origin (the body collider reaches 0.28 to each
    /// side, 0.4 below and 0.7 above it). Each piece of the flight is swept by rays from the centre to these
    /// points at the piece's end, so the rays start inside the body, never inside the level.
    /// </summary>
    private static readonly Vector3[] s_outline =
    [
        new(0f, 0.7f, 0f),
        new(0f, -0.4f, 0f),
        new(-0.28f, 0.15f, 0f),
        new(0.28f, 0.15f, 0f),
        new(-0.22f, 0.5f, 0f),
        new(0.22f, 0.5f, 0f),
        new(-0.22f, -0.2f, 0f),
        new(0.22f, -0.2f, 0f),
    ];

    /// <summary>The corners of the box around the outline and the centre.</summary>
    private static readonly Vector3 s_bodyLow = s_outline.Aggregate(s_centre, Vector3.Min);

    private static readonly Vector3 s_bodyHigh = s_outline.Aggregate(s_centre, Vector3.Max);

    /// <summary>A piece's rays: one to each outline point, then the pickup ray.</summary>
    private static readonly int s_pieceRays = s_outline.Length + 1;

    private static readonly int s_pickupRay = s_outline.Length;

    /// <summary>Heights across the body, from its feet to its head, where a hazard beside it is looked for.</summary>
    private static readonly float[] s_besideHeights = [-0.45f, -0.1f, 0.25f, 0.6f, 0.8f];

    /// <summary>How far out to either side the look for a hazard beside the body starts.</summary>
    private const float BesideReach = 0.7f;

    /// <summary>
    /// The corners of the box around a point of the flight that its region holds: the body, and the look for a
    /// hazard beside it should it land there (with room for the landing point's rounding between two points).
    /// </summary>
    private static readonly Vector3 s_regionLow = Vector3.Min(s_bodyLow, new Vector3(-BesideReach, s_besideHeights.Min(), 0f)) - new Vector3(0.01f);

    private static readonly Vector3 s_regionHigh = Vector3.Max(s_bodyHigh, new Vector3(BesideReach, s_besideHeights.Max(), 0f)) + new Vector3(0.01f);

    /// <summary>The body's half width and a little more: a hazard this close to the centre touches it.</summary>
    private const float BodyHalfWidth = 0.35f;

    /// <summary>The flight is swept in straight pieces this many physics steps long.</summary>
    private const int PhysicsStepsPerPiece = 3;

    /// <summary>Longest flight followed: four seconds.</summary>
    private const int MaxPhysicsSteps = 200;

    /// <summary>A landing closer than this above the lava is as good as falling in.</summary>
    private const float LavaMargin = 2.5f;

    /// <summary>How much the best jump on from the landing counts, against the jump itself.</summary>
    private const float FollowUpShare = 0.8f;

    private const float Fall = -40f;
    private const float HazardHit = -6f;
    private const float CeilingHit = -4f;
    private const float ScoreBonus = 0.8f;
    private const float PowerUpBonus = 0.6f;
    private const float JetPackBonus = 12f;

    private static readonly int s_solids = Mask(GameLayers.LevelSolids);
    private static readonly int s_triggers = GameLayers.MaskOf(GameLayers.Trigger);
    private static readonly float s_spikeFace = MathF.Cos(50f * Rotations.Deg2Rad);

    /// <summary>A cannonball this close to the body's middle (its height counted beyond the body's straight part) hits it.</summary>
    private const float BulletReach = 0.5f;

    /// <summary>Half the straight part of the body, above and below its centre.</summary>
    private const float BodyHalfHeight = 0.27f;

    /// <summary>Room around a batch of rays for the look at what lies near them.</summary>
    private static readonly Vector3 s_nearMargin = new(0.01f);

    /// <summary>Pieces of the flight ahead whose surroundings one look into the broad phase gathers.</summary>
    private const int PiecesPerRegion = 8;

    private static readonly Predicate<Collider> s_isHazard = IsHazard;

    private readonly List<RayHit> _hits = [];
    private readonly List<Collider> _near = [];

    /// <summary>What lies around the next few pieces of the flight being followed, gathered before anything moves.</summary>
    private readonly ColliderRegion _region = new();

    /// <summary>Whether the region's i-th collider could count for the flight: a solid other than the surface left, or a pickup.</summary>
    private bool[] _counting = new bool[64];

    /// <summary>Whether the region was gathered for the flight being followed.</summary>
    private bool _regionFresh;

    /// <summary>Whether anything in the region could count for the flight at all.</summary>
    private bool _regionCounts;

    private readonly RayProbe[] _probes = new RayProbe[Math.Max(s_pieceRays, s_besideHeights.Length * 2)];
    private readonly int[] _hitCounts = new int[Math.Max(s_pieceRays, s_besideHeights.Length * 2)];
    private readonly float[] _aims = new float[ClimbAims.MaxCount];
    private readonly List<BulletObject> _bulletObjects = [];
    private readonly List<(Vector3 Position, Vector3 Velocity)> _bullets = [];

    /// <summary>Notes where the cannonballs in flight are and how they move; none count while the barrier is up.</summary>
    public void SeeBullets(Runtime runtime, bool shielded)
    {
        _bullets.Clear();
        if (shielded)
        {
            return;
        }

        _bulletObjects.Clear();
        runtime.Scenes.FindAll(_bulletObjects);
        foreach (BulletObject bullet in _bulletObjects)
        {
            if (bullet.GetComponent<Rigidbody>() is { } body)
            {
                _bullets.Add((bullet.Transform.Position, body.Velocity));
            }
        }
    }

    /// <summary>
    /// The worth of the jump whose arc is <paramref name="arc"/> (the character's position, then one point per
    /// 1/<paramref name="steps"/> second), leaving the surface <paramref name="leaving"/>, with the lava's surface
    /// at <paramref name="lavaY"/>.
    /// </summary>
    public float Judge(List<Vector3> arc, int steps, Vector3 gravity, SceneObject? leaving, float lavaY)
    {
        if (arc.Count < 2)
        {
            return Fall;
        }

        Vector3 launch = (arc[1] - arc[0]) * steps;
        JumpOutcome outcome = Fly(arc[0], launch, gravity, leaving, lavaY);
        return outcome.Landed ? outcome.Worth + (FollowUpShare * BestFollowUp(outcome, launch.Length(), gravity, lavaY)) : outcome.Worth;
    }

    private static int Mask(int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= GameLayers.MaskOf(layer);
        }

        return mask;
    }

    /// <summary>Where the body is after <paramref name="k"/> physics steps: each step adds gravity to the velocity, then moves.</summary>
    private static Vector3 FlightAt(Vector3 start, Vector3 launch, Vector3 gravity, int k)
    {
        float dt = Time.PhysicsStep;
        return start + (launch * (k * dt)) + (gravity * (dt * dt * k * (k + 1) * 0.5f));
    }

    private static bool IsHazard(Collider collider) =>
        collider.SceneObject.CompareTag(GameTags.Damage) || collider.SceneObject.CompareTag(GameTags.Spike);

    private static bool IsHazardFace(in RayHit hit)
    {
        SceneObject surface = hit.SceneObject;
        return surface.CompareTag(GameTags.Damage)
            || (surface.CompareTag(GameTags.Spike) && Vector3.Dot(surface.Transform.Up, hit.Normal) > s_spikeFace);
    }

    /// <summary>The best of the jumps the landed character could take next, judged without looking further.</summary>
    private float BestFollowUp(JumpOutcome landing, float speed, Vector3 gravity, float lavaY)
    {
        int count = ClimbAims.For(landing.Stance, _aims);
        float best = Fall;
        for (int i = 0; i < count; i++)
        {
            float r = _aims[i] * Rotations.Deg2Rad;
            var launch = new Vector3(MathF.Cos(r) * speed, MathF.Sin(r) * speed, 0f);
            best = MathF.Max(best, Fly(landing.At, launch, gravity, landing.Surface, lavaY).Worth);
        }

        return best;
    }

    private JumpOutcome Fly(Vector3 start, Vector3 launch, Vector3 gravity, SceneObject? leaving, float lavaY)
    {
        PhysicsWorld physics = PhysicsWorld.Current;
        Vector3 p = start;
        float bonus = 0f;
        _regionFresh = false;
        for (int k = PhysicsStepsPerPiece; k <= MaxPhysicsSteps && p.Y > lavaY; k += PhysicsStepsPerPiece)
        {
            Vector3 next = FlightAt(start, launch, gravity, k);
            if (BulletMeets(next, k * Time.PhysicsStep))
            {
                return new JumpOutcome(next.Y - start.Y + HazardHit + bonus, null, next, Vector3.Zero);
            }

            (Vector3 low, Vector3 high) = AroundPiece(p, next);
            if (!_regionFresh || !_region.Covers(low, high))
            {
                GatherAhead(physics, p, next, (start, launch, gravity), k, leaving);
            }

            if (!AnythingAlong(low, high))
            {
                p = next;
                continue;
            }

            CastPiece(p, next);
            bonus += PickupsAlong();
            if (FirstSolid(leaving, out RayHit hit, out float along))
            {
                Vector3 at = Vector3.Lerp(p, next, along);
                bool hazard = IsHazardFace(hit) || HazardBeside(at);
                bool ceiling = hit.Normal.Y < -0.5f;
                float worth = at.Y - start.Y + bonus + (hazard ? HazardHit : ceiling ? CeilingHit : 0f) + (at.Y < lavaY + LavaMargin ? Fall : 0f);

                // A knock-back or a drop from a ceiling is no landing to jump on from.
                return new JumpOutcome(worth, hazard || ceiling ? null : hit.SceneObject, at, hit.Normal);
            }

            p = next;
        }

        return new JumpOutcome(Fall + bonus, null, p, Vector3.Zero);
    }

    /// <summary>Whether a cannonball, flying on as it flies now, reaches the body at <paramref name="at"/> after <paramref name="seconds"/>.</summary>
    private bool BulletMeets(Vector3 at, float seconds)
    {
        Vector3 centre = at + s_centre;
        foreach ((Vector3 position, Vector3 velocity) in _bullets)
        {
            Vector3 bullet = position + (velocity * seconds);
            float dx = bullet.X - centre.X;
            float dy = MathF.Max(0f, MathF.Abs(bullet.Y - centre.Y) - BodyHalfHeight);
            if ((dx * dx) + (dy * dy) < BulletReach * BulletReach)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The box around the body at both ends of the piece of the flight from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static (Vector3 Low, Vector3 High) AroundPiece(Vector3 from, Vector3 to) =>
        (Vector3.Min(from, to) + s_bodyLow - s_nearMargin, Vector3.Max(from, to) + s_bodyHigh + s_nearMargin);

    /// <summary>
    /// Whether anything in the box <paramref name="low"/>..<paramref name="high"/> around a piece of the flight
    /// could count: a solid other than the surface it leaves, or a pickup. Most pieces cross open air (or only the
    /// wide zones the level scrolls by), and their rays, which all lie in that box, would meet nothing that counts:
    /// one look at what lies near spares them.
    /// </summary>
    private bool AnythingAlong(Vector3 low, Vector3 high) => _regionCounts && _region.AnyNear(low, high, _counting);

    /// <summary>
    /// Gathers what lies around the piece from <paramref name="from"/> to <paramref name="to"/> and the next few
    /// pieces of the <paramref name="flight"/> after step <paramref name="step"/>, for the looks and casts along them
    /// and beside a landing there (one walk of the broad phase instead of one a look), and notes which of it could
    /// count for a flight leaving <paramref name="leaving"/>.
    /// </summary>
    private void GatherAhead(PhysicsWorld physics, Vector3 from, Vector3 to, (Vector3 Start, Vector3 Launch, Vector3 Gravity) flight, int step, SceneObject? leaving)
    {
        Vector3 low = Vector3.Min(from, to);
        Vector3 high = Vector3.Max(from, to);
        for (int i = 1; i < PiecesPerRegion; i++)
        {
            Vector3 ahead = FlightAt(flight.Start, flight.Launch, flight.Gravity, step + (i * PhysicsStepsPerPiece));
            low = Vector3.Min(low, ahead);
            high = Vector3.Max(high, ahead);
        }

        low += s_regionLow - s_nearMargin;
        high += s_regionHigh + s_nearMargin;

        physics.GatherRegion(low, high, s_solids | s_triggers, _region, hitTriggers: true);
        if (_counting.Length < _region.Count)
        {
            _counting = new bool[Math.Max(_region.Count, _counting.Length * 2)];
        }

        _regionCounts = false;
        for (int i = 0; i < _region.Count; i++)
        {
            SceneObject o = _region[i].SceneObject;
            _counting[i] = (GameLayers.MaskOf(o.Layer) & s_triggers) != 0 ? PickupWorth(o) != 0f : !ReferenceEquals(o, leaving);
            _regionCounts |= _counting[i];
        }

        _regionFresh = true;
    }

    /// <summary>
    /// Casts the rays of one piece of the flight, from <paramref name="from"/> to <paramref name="to"/>, in one
    /// batch: from the body's centre to each point of its outline at the piece's end (the solids it meets), and
    /// from centre to centre (the pickups it passes).
    /// </summary>
    private void CastPiece(Vector3 from, Vector3 to)
    {
        Vector3 centre = from + s_centre;
        Span<RayProbe> rays = _probes.AsSpan(0, s_pieceRays);
        for (int i = 0; i < s_outline.Length; i++)
        {
            Vector3 ray = to + s_outline[i] - centre;
            float length = ray.Length();
            rays[i] = new RayProbe(centre, ray / length, length, s_solids);
        }

        Vector3 path = to + s_centre - centre;
        float pathLength = path.Length();
        rays[s_pickupRay] = new RayProbe(centre, path / pathLength, pathLength, pathLength > 1e-5f ? s_triggers : 0, HitTriggers: true);
        _region.RayCastAll(rays, _hits, _hitCounts);
    }

    /// <summary>
    /// The first solid the body meets along the piece just cast, other than the surface <paramref name="leaving"/>
    /// it leaves, and how far along the piece (0..1) that happens.
    /// </summary>
    private bool FirstSolid(SceneObject? leaving, out RayHit first, out float along)
    {
        first = default;
        along = 1f;
        bool found = false;
        int start = 0;
        for (int i = 0; i < s_outline.Length; start += _hitCounts[i++])
        {
            for (int j = start; j < start + _hitCounts[i]; j++)
            {
                RayHit hit = _hits[j];
                if (ReferenceEquals(hit.SceneObject, leaving))
                {
                    continue;
                }

                float share = hit.Distance / _probes[i].Length;
                if (!found || share < along)
                {
                    first = hit;
                    along = share;
                    found = true;
                }

                break;
            }
        }

        return found;
    }

    /// <summary>
    /// Whether a hazard's face lies against the body where it lands: rays from open air on either side towards
    /// the body, at heights across it, meet the first surface there (a hot plate beside the wall it clings to).
    /// </summary>
    private bool HazardBeside(Vector3 at)
    {
        Span<RayProbe> rays = _probes.AsSpan(0, s_besideHeights.Length * 2);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < rays.Length; i++)
        {
            int side = i % 2 == 0 ? -1 : 1;
            var origin = new Vector3(at.X + (side * BesideReach), at.Y + s_besideHeights[i / 2], at.Z);
            rays[i] = new RayProbe(origin, new Vector3(-side, 0f, 0f), BesideReach + BodyHalfWidth, s_solids);
            Vector3 end = origin + (rays[i].Direction * rays[i].Length);
            min = Vector3.Min(min, Vector3.Min(origin, end));
            max = Vector3.Max(max, Vector3.Max(origin, end));
        }

        // Only a hazard's face counts, and a ray meets nothing outside the box around all of them: with no hazard
        // near, the answer is no without casting.
        _region.CollidersNear(min - s_nearMargin, max + s_nearMargin, s_solids, _near);
        if (!_near.Exists(s_isHazard))
        {
            return false;
        }

        _region.RayCastAll(rays, _hits, _hitCounts);
        int start = 0;
        for (int i = 0; i < rays.Length; start += _hitCounts[i++])
        {
            if (_hitCounts[i] > 0 && IsHazardFace(_hits[start]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>What the pickups along the piece just cast are worth.</summary>
    private float PickupsAlong()
    {
        int start = 0;
        for (int i = 0; i < s_pickupRay; i++)
        {
            start += _hitCounts[i];
        }

        float bonus = 0f;
        for (int j = start; j < start + _hitCounts[s_pickupRay]; j++)
        {
            float worth = PickupWorth(_hits[j].SceneObject);
            if (worth != 0f)
            {
                bonus += worth;
            }
        }

        return bonus;
    }

    /// <summary>What passing through <paramref name="pickup"/> is worth; nothing for what is no pickup.</summary>
    private static float PickupWorth(SceneObject pickup) =>
        pickup.CompareTag(GameTags.Score) ? ScoreBonus
        : pickup.CompareTag(GameTags.DoubleJump) || pickup.CompareTag(GameTags.Barrier) ? PowerUpBonus
        : pickup.CompareTag(GameTags.JetPack) ? JetPackBonus
        : pickup.CompareTag(GameTags.Lava) || pickup.CompareTag(GameTags.OutOver) ? Fall
        : 0f;
}
