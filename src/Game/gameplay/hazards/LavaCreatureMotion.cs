/*
 * Animates a lava creature from code instead of stored clips. On creation it records the rest pose
 * of three named child parts and registers a looping state with the AnimationPlayer beside it.
 * LavaObject later plays that state by name, and each sampled time is turned into offsets from the
 * recorded pose, so errors never build up from one frame to the next.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A lava creature's procedural motion: gives its <see cref="AnimationPlayer"/> the state "crawl", in which it
/// wades through the lava, bobbing, swaying and reaching up with both arms. It moves the named parts around the
/// pose they were authored in.
/// </summary>
public sealed class LavaCreatureMotion : Component
{
    private const float CrawlLength = 1.6f;

    private Transform? _body;
    private Transform? _armLeft;
    private Transform? _armRight;
    private Vector3 _bodyPosition;
    private Vector3 _bodyEuler;
    private Vector3 _armLeftEuler;
    private Vector3 _armRightEuler;

    protected override void OnCreated()
    {
        _body = Part("Body", out _bodyPosition, out _bodyEuler);
        _armLeft = Part("ArmL", out _, out _armLeftEuler);
        _armRight = Part("ArmR", out _, out _armRightEuler);
        if (GetComponent<AnimationPlayer>() is not { } player)
        {
            Log.Error($"LavaCreatureMotion on '{SceneObject.Name}' needs an AnimationPlayer beside it");
            return;
        }

        player.AddState(LavaObject.CrawlState, CrawlLength, loop: true, Crawl);
    }

    private static float Wave(float t, float period) => MathF.Sin(t / period * MathF.Tau);

    private static Vector3 Signed(Vector3 euler) => new(Signed(euler.X), Signed(euler.Y), Signed(euler.Z));

    /// <summary>
    /// Maps angles above 180 to their negative equivalent, so 350 becomes -10 and offsets are added
    /// around zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// A missing part only logs a warning and yields null, which Crawl skips while the other parts
    /// still move.
    /// </summary>
    private Transform? Part(string name, out Vector3 position, out Vector3 euler)
    {
        Transform? part = Transform.Find(name);
        if (part is null)
        {
            Log.Warning($"LavaCreatureMotion on '{SceneObject.Name}': no part named '{name}'");
            position = Vector3.Zero;
            euler = Vector3.Zero;
            return null;
        }

        position = part.LocalPosition;
        euler = Signed(part.LocalEulerAngles);
        return part;
    }

    private void Crawl(float t)
    {
        float wade = Wave(t, CrawlLength);
        // Half the period gives two arm swings per body sway; both waves complete whole cycles
        // within CrawlLength, so the loop closes without a jump.
        float reach = Wave(t, CrawlLength * 0.5f);
        if (_body is not null)
        {
            // The absolute value keeps the bob at or above the rest height, peaking at 0.4 s and
            // 1.2 s.
            _body.LocalPosition = _bodyPosition + new Vector3(0.06f * wade, 0.08f * MathF.Abs(wade), 0f);
            _body.LocalEulerAngles = _bodyEuler + new Vector3(0f, 0f, 8f * wade);
        }

        if (_armLeft is not null)
        {
            _armLeft.LocalEulerAngles = _armLeftEuler + new Vector3(0f, 0f, 25f * reach);
        }

        if (_armRight is not null)
        {
            // The opposite sign mirrors the left arm: at 0.2 s they stand at +25 and -25 degrees
            // from rest.
            _armRight.LocalEulerAngles = _armRightEuler + new Vector3(0f, 0f, -25f * reach);
        }
    }
}
