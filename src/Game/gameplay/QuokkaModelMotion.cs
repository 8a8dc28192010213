/*
 * Animates a model built from nine named child transforms by computing sine curves rather than
 * playing stored clips. OnCreated finds the parts, records the pose they were authored in and
 * registers Idle, PokPok and Panic as looping states on the AnimationPlayer beside it. Each of
 * those callbacks turns a time into an offset and a turn per part and hands them to Pose, which
 * adds them to the recorded pose. All three callbacks pose all nine parts, so nothing of one state
 * lingers in the next; a new state should do the same.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The character model's procedural motion: gives the model's <see cref="AnimationPlayer"/> its states "idle"
/// (breathing, a flick of the ears), "pokpok" (clinging: little taps of the paws and a wagging tail) and "panic"
/// (in the air: flailing arms, ears blown back, legs kicking). It moves the model's named parts around the
/// pose they were authored in.
/// </summary>
public sealed class QuokkaModelMotion : Component
{
    /// <summary>
    /// Same order as the Part enum: Pose uses the enum value as the index into the arrays sized
    /// from this list, so add or move entries in both together.
    /// </summary>
    private static readonly string[] s_partNames = ["Body", "Head", "EarL", "EarR", "ArmL", "ArmR", "FootL", "FootR", "Tail"];

    /// <summary>
    /// An entry stays null when the model has no part of that name, and Pose then skips it.
    /// </summary>
    private readonly Transform?[] _parts = new Transform?[s_partNames.Length];
    private readonly Vector3[] _basePosition = new Vector3[s_partNames.Length];
    private readonly Vector3[] _baseEuler = new Vector3[s_partNames.Length];

    // The turn each part was last given and the rotation that made, so a part whose turn stays the same (most of
    // them while idle) is not turned again.
    private readonly Vector3[] _posedEuler = new Vector3[s_partNames.Length];
    private readonly Quaternion[] _posedRotation = new Quaternion[s_partNames.Length];
    private readonly bool[] _posed = new bool[s_partNames.Length];

    private enum Part
    {
        Body,
        Head,
        EarL,
        EarR,
        ArmL,
        ArmR,
        FootL,
        FootR,
        Tail,
    }

    protected override void OnCreated()
    {
        for (int i = 0; i < s_partNames.Length; i++)
        {
            Transform? part = Transform.Find(s_partNames[i]);
            if (part is null)
            {
                // A missing part costs only its own motion; the others are still recorded and
                // animated.
                Log.Warning($"QuokkaModelMotion on '{SceneObject.Name}': no part named '{s_partNames[i]}'");
                continue;
            }

            _parts[i] = part;
            _basePosition[i] = part.LocalPosition;
            _baseEuler[i] = ToSigned(part.LocalEulerAngles);
        }

        if (GetComponent<AnimationPlayer>() is not { } player)
        {
            Log.Error($"QuokkaModelMotion on '{SceneObject.Name}' needs an AnimationPlayer beside it");
            return;
        }

        // Each length equals the longest wave period in its callback (2, 0.5 and 0.4) and the
        // shorter periods fit it exactly twice, so the waves meet without a jump where the loop
        // restarts. Change lengths and periods together.
        player.AddState(ModelStates.Idle, 2f, loop: true, Idle);
        player.AddState(ModelStates.PokPok, 0.5f, loop: true, PokPok);
        player.AddState(ModelStates.Panic, 0.4f, loop: true, Panic);
    }

    private static Vector3 ToSigned(Vector3 euler) => new(Signed(euler.X), Signed(euler.Y), Signed(euler.Z));

    /// <summary>
    /// Shifts angles above 180 down by a full turn, so an authored 350 is kept as -10 and small
    /// turns are added around zero.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// Sine from -1 to 1 that starts at 0 and completes one cycle per period: t = 0.5 with period 2
    /// gives 1.
    /// </summary>
    private static float Wave(float t, float period) => MathF.Sin(t / period * MathF.Tau);

    private void Idle(float t)
    {
        float breath = Wave(t, 2f);
        Pose(Part.Body, new Vector3(0f, 0.01f * breath, 0f), Vector3.Zero);
        Pose(Part.Head, new Vector3(0f, 0.015f * breath, 0f), new Vector3(4f * breath, 0f, 0f));

        // A quick ear flick once per cycle, otherwise still.
        float flick = t is > 1.2f and < 1.5f ? MathF.Sin((t - 1.2f) / 0.3f * MathF.PI) * 18f : 0f;
        // The flick is half a sine, zero at both ends so the ear doesn't snap: at t = 1.35 the
        // left ear turns 18 degrees and the right one -9.
        Pose(Part.EarL, Vector3.Zero, new Vector3(0f, 0f, flick));
        Pose(Part.EarR, Vector3.Zero, new Vector3(0f, 0f, -flick * 0.5f));
        Pose(Part.ArmL, Vector3.Zero, new Vector3(6f * breath, 0f, 0f));
        Pose(Part.ArmR, Vector3.Zero, new Vector3(6f * breath, 0f, 0f));
        Pose(Part.FootL, Vector3.Zero, Vector3.Zero);
        Pose(Part.FootR, Vector3.Zero, Vector3.Zero);
        Pose(Part.Tail, Vector3.Zero, new Vector3(0f, 8f * Wave(t, 1f), 0f));
    }

    private void PokPok(float t)
    {
        float tap = Wave(t, 0.5f);
        // Half a period ahead of tap, hence its opposite: while one arm is at -15 degrees the
        // other is at -65.
        float other = Wave(t + 0.25f, 0.5f);
        // The absolute value gives two bobs per cycle and keeps the body from sinking below its
        // authored height.
        Pose(Part.Body, new Vector3(0f, 0.015f * MathF.Abs(tap), 0f), Vector3.Zero);
        Pose(Part.Head, Vector3.Zero, new Vector3(-6f * MathF.Abs(tap), 0f, 0f));
        Pose(Part.EarL, Vector3.Zero, new Vector3(0f, 0f, 8f * tap));
        Pose(Part.EarR, Vector3.Zero, new Vector3(0f, 0f, -8f * tap));
        Pose(Part.ArmL, Vector3.Zero, new Vector3(-40f + (25f * tap), 0f, 0f));
        Pose(Part.ArmR, Vector3.Zero, new Vector3(-40f + (25f * other), 0f, 0f));
        Pose(Part.FootL, Vector3.Zero, new Vector3(10f * other, 0f, 0f));
        Pose(Part.FootR, Vector3.Zero, new Vector3(10f * tap, 0f, 0f));
        Pose(Part.Tail, Vector3.Zero, new Vector3(0f, 25f * Wave(t, 0.25f), 0f));
    }

    private void Panic(float t)
    {
        float flail = Wave(t, 0.4f);
        float kick = Wave(t, 0.2f);
        Pose(Part.Body, Vector3.Zero, new Vector3(0f, 8f * flail, 0f));
        Pose(Part.Head, Vector3.Zero, new Vector3(10f, 0f, -5f * flail));
        Pose(Part.EarL, Vector3.Zero, new Vector3(-35f, 0f, 15f + (10f * kick)));
        Pose(Part.EarR, Vector3.Zero, new Vector3(-35f, 0f, -15f - (10f * kick)));
        // The opposite signs on flail make the arms alternate: at its peak the left is at -110 and
        // the right at -190.
        Pose(Part.ArmL, Vector3.Zero, new Vector3(-150f + (40f * flail), 0f, 20f));
        Pose(Part.ArmR, Vector3.Zero, new Vector3(-150f - (40f * flail), 0f, -20f));
        Pose(Part.FootL, Vector3.Zero, new Vector3(35f * kick, 0f, 0f));
        Pose(Part.FootR, Vector3.Zero, new Vector3(-35f * kick, 0f, 0f));
        Pose(Part.Tail, Vector3.Zero, new Vector3(30f, 30f * kick, 0f));
    }

    private void Pose(Part part, Vector3 offset, Vector3 turn)
    {
        int i = (int)part;
        if (_parts[i] is not { } t)
        {
            return;
        }

        Vector3 position = _basePosition[i] + offset;
        if (t.LocalPosition != position)
        {
            t.LocalPosition = position;
        }

        Vector3 euler = _baseEuler[i] + turn;
        // The last test compares against the live rotation, so a part turned by other code since
        // is posed again even if its target angles are unchanged.
        if (!_posed[i] || euler != _posedEuler[i] || t.LocalRotation != _posedRotation[i])
        {
            t.LocalEulerAngles = euler;
            _posedEuler[i] = euler;
            // Read back after the angles are set, so the next comparison is with exactly what the
            // transform reports.
            _posedRotation[i] = t.LocalRotation;
            _posed[i] = true;
        }
    }
}
