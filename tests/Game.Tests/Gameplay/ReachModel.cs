using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>
/// Decides whether an area template can be climbed with the real movement rules: jumps of the default power on
/// the character's mass under world gravity in 0.02 s steps, aimed within each stance's range (up to 55° above
/// the horizontal away from a wall, the upper half standing), landing on floors, clinging to walls, dropping off
/// ceilings, sliding down walls, and failing on the face of a spike or a hot plate. The character is its collider's
/// box. Moving walls are left out: every area must be climbable without riding one.
/// </summary>
internal sealed class ReachModel
{
    private const float HalfWidth = 0.28f;
    private const float Below = 0.4f;
    private const float Above = 0.7f;
    private const float Step = Time.PhysicsStep;
    private const float Gravity = -9.81f;
    private const float JumpSpeed = 400f / 1.1f * Step;
    private const float Eps = 0.01f;

    private readonly List<Solid> _solids = [];
    private readonly AreaController _area;

    /// <summary>The model of one area, or of several stacked ones (the first gives the markers) in their current places.</summary>
    public ReachModel(params SceneObject[] areas)
    {
        _area = areas[0].GetComponent<AreaController>() ?? throw new ArgumentException($"'{areas[0].Name}' has no AreaController");
        foreach (SceneObject area in areas)
        {
            Collect(area);
        }
    }

    private enum Kind
    {
        Wall,
        Hazard,
    }

    private enum Face
    {
        Top,
        Bottom,
        Left,
        Right,
    }

    /// <summary>A standing or clinging place: <see cref="Stance"/> and the character's origin.</summary>
    public readonly record struct Spot(CharacterDirection Stance, float X, float Y);

    /// <summary>Every place reachable from <paramref name="starts"/>.</summary>
    public HashSet<Spot> Reach(IEnumerable<Spot> starts)
    {
        var seen = new HashSet<Spot>();
        var queue = new Queue<Spot>();
        foreach (Spot s in starts)
        {
            if (seen.Add(Quantised(s)))
            {
                queue.Enqueue(Quantised(s));
            }
        }

        while (queue.Count > 0 && seen.Count < 20000)
        {
            Spot origin = queue.Dequeue();
            foreach (Spot to in Moves(origin))
            {
                Spot q = Quantised(to);
                if (seen.Add(q))
                {
                    queue.Enqueue(q);
                }
            }
        }

        return seen;
    }

    /// <summary>Where a climb into this area begins: standing at the start marker, on the jet-pack landing, or on the shaft's side walls at the bottom.</summary>
    public List<Spot> Entries()
    {
        if (_area.StatingPoint)
        {
            return [new Spot(CharacterDirection.STANDARD, _area.StatingPoint!.Transform.Position.X, _area.StatingPoint.Transform.Position.Y)];
        }

        if (_area.JetPackDestPoint)
        {
            Vector3 dest = _area.JetPackDestPoint!.Transform.Position;
            Solid landing = _solids.Where(s => s.Kind == Kind.Wall && s.Min.X < dest.X && s.Max.X > dest.X && s.Max.Y < dest.Y).MaxBy(s => s.Max.Y);
            return [new Spot(CharacterDirection.STANDARD, dest.X, landing.Max.Y + Below)];
        }

        float bottom = _area.GetStartPoint().Y;
        var entries = new List<Spot>();
        foreach (float y in new[] { bottom + 0.5f, bottom + 1f })
        {
            entries.Add(new Spot(CharacterDirection.RIGHT, -2.25f + HalfWidth, y));
            entries.Add(new Spot(CharacterDirection.LEFT, 2.25f - HalfWidth, y));
        }

        return entries.Where(e => Free(e.X, e.Y)).ToList();
    }

    /// <summary>Whether some reachable place is within a body of the area's top, from where the next area carries on.</summary>
    public bool ReachesTop(HashSet<Spot> reached) => reached.Any(s => s.Y >= _area.GetEndPoint().Y - 1f);

    /// <summary>The aim (degrees from +x) from <paramref name="origin"/> that lands highest, with where it lands; null when every aim fails.</summary>
    public (float Angle, Spot Landing)? BestJump(Spot origin)
    {
        (float Angle, Spot Landing)? best = null;
        (float lo, float hi) = AimRange(origin.Stance);
        for (float a = lo; a <= hi + 0.01f; a += 2.5f)
        {
            if (Fly(origin, a * Rotations.Deg2Rad) is Spot landed && (best is null || landed.Y > best.Value.Landing.Y))
            {
                best = (a, landed);
            }
        }

        return best;
    }

    private static (float Lo, float Hi) AimRange(CharacterDirection stance) => stance switch
    {
        CharacterDirection.RIGHT => (-90f, 55f),
        CharacterDirection.LEFT => (125f, 270f),
        _ => (0f, 180f),
    };

    private static Spot Quantised(Spot s) => s with { X = MathF.Round(s.X * 10f) / 10f, Y = MathF.Round(s.Y * 10f) / 10f };

    private IEnumerable<Spot> Moves(Spot origin)
    {
        (float lo, float hi) = AimRange(origin.Stance);
        for (float a = lo; a <= hi + 0.01f; a += 2.5f)
        {
            if (Fly(origin, a * Rotations.Deg2Rad) is Spot landed)
            {
                yield return landed;
            }
        }

        if (origin.Stance is CharacterDirection.LEFT or CharacterDirection.RIGHT && Free(origin.X, origin.Y - 0.25f) && TouchesWall(origin.X, origin.Y - 0.25f, origin.Stance))
        {
            yield return origin with { Y = origin.Y - 0.25f };
        }
    }

    private Spot? Fly(Spot origin, float angle)
    {
        var p = new Vector2(origin.X, origin.Y);
        var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * JumpSpeed;
        float floor = _area.GetStartPoint().Y - 4f;
        for (int i = 0; i < 250 && p.Y > floor; i++)
        {
            v.Y += Gravity * Step;
            Vector2 previous = p;
            p += v * Step;
            if (Hit(p) is not Solid s)
            {
                continue;
            }

            Face face = FaceHit(previous, s);
            if (s.Kind == Kind.Hazard && face == s.Dangerous)
            {
                return null;
            }

            switch (face)
            {
                case Face.Bottom:
                    p = new Vector2(p.X, s.Min.Y - Above - 0.2f);
                    v.Y = 0f;
                    continue;
                case Face.Top:
                    return s.Kind == Kind.Wall ? new Spot(CharacterDirection.STANDARD, p.X, s.Max.Y + Below) : null;
                case Face.Left:
                    return new Spot(CharacterDirection.LEFT, s.Min.X - HalfWidth, p.Y);
                default:
                    return new Spot(CharacterDirection.RIGHT, s.Max.X + HalfWidth, p.Y);
            }
        }

        return null;
    }

    private static Face FaceHit(Vector2 previous, Solid s)
    {
        if (previous.Y - Below >= s.Max.Y - Eps)
        {
            return Face.Top;
        }

        if (previous.Y + Above <= s.Min.Y + Eps)
        {
            return Face.Bottom;
        }

        return previous.X < (s.Min.X + s.Max.X) * 0.5f ? Face.Left : Face.Right;
    }

    private Solid? Hit(Vector2 p)
    {
        foreach (Solid s in _solids)
        {
            if (p.X + HalfWidth > s.Min.X + Eps && p.X - HalfWidth < s.Max.X - Eps && p.Y + Above > s.Min.Y + Eps && p.Y - Below < s.Max.Y - Eps)
            {
                return s;
            }
        }

        return null;
    }

    private bool Free(float x, float y) => Hit(new Vector2(x, y)) is null;

    private bool TouchesWall(float x, float y, CharacterDirection stance)
    {
        float side = stance == CharacterDirection.LEFT ? x + HalfWidth + (2f * Eps) : x - HalfWidth - (2f * Eps);
        return _solids.Any(s => s.Kind == Kind.Wall && side > s.Min.X && side < s.Max.X && y + Above > s.Min.Y && y - Below < s.Max.Y);
    }

    private void Collect(SceneObject node)
    {
        if (node.GetComponent<BoxCollider>() is { IsTrigger: false } box && !node.CompareTag(GameTags.MovingWall))
        {
            Matrix4x4 toArea = node.Transform.LocalToWorldMatrix;
            Vector3 min = new(float.PositiveInfinity);
            Vector3 max = new(float.NegativeInfinity);
            for (int c = 0; c < 8; c++)
            {
                Vector3 corner = box.Center + (box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1));
                Vector3 w = Vector3.Transform(corner, toArea);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }

            bool hazard = node.CompareTag(GameTags.Spike) || node.CompareTag(GameTags.Damage);
            _solids.Add(new Solid(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), hazard ? Kind.Hazard : Kind.Wall, FaceOf(node.Transform.Up)));
        }

        for (int i = 0; i < node.Transform.ChildCount; i++)
        {
            Collect(node.Transform.GetChild(i).SceneObject);
        }
    }

    private static Face FaceOf(Vector3 up) =>
        MathF.Abs(up.Y) >= MathF.Abs(up.X) ? (up.Y > 0f ? Face.Top : Face.Bottom) : (up.X > 0f ? Face.Right : Face.Left);

    private readonly record struct Solid(Vector2 Min, Vector2 Max, Kind Kind, Face Dangerous);
}
