using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A burst or stream of small dots. Simulated on game time (it freezes while the game is paused), in world
/// space, from the object's position; the window draws the live particles as camera-facing discs.
/// </summary>
public sealed class ParticleEffect : Component
{
    private static readonly Vector3 s_gravity = new(0f, -9.81f, 0f);

    // How many effects of this run have started emitting: each takes the next number for its seed.
    private static readonly RunLocal<int> s_effectsSeeded = new();

    [Stored]
    private float duration = 1f;

    [Stored]
    private bool loop;

    [Stored]
    private bool playOnEnable = true;

    [Stored]
    private FloatRange startLifetime = new(1f);

    [Stored]
    private FloatRange startSpeed = new(1f, 3f);

    [Stored]
    private FloatRange startSize = new(0.1f, 0.2f);

    [Stored]
    private float endSizeFactor = 1f;

    [Stored]
    private Color startColor = Color.White;

    [Stored]
    private Color endColor = Color.White.WithAlpha(0f);

    [Stored]
    private float emissionRate = 10f;

    [Stored]
    private int burst;

    [Stored]
    private int maxParticles = 100;

    [Stored]
    private float gravityScale;

    [Stored]
    private float spreadAngle = 25f;

    [Stored]
    private float emitRadius;

    private Random? random;
    private Particle[] particles = [];
    private int count;
    private float emitDebt;
    private bool burstDone;

    /// <summary>Seconds the effect emits for (one cycle when looping).</summary>
    public float Duration
    {
        get => duration;
        set => duration = Math.Max(0f, value);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public bool PlayOnEnable
    {
        get => playOnEnable;
        set => playOnEnable = value;
    }

    public FloatRange StartLifetime
    {
        get => startLifetime;
        set => startLifetime = value;
    }

    public FloatRange StartSpeed
    {
        get => startSpeed;
        set => startSpeed = value;
    }

    /// <summary>Diameter in world units at birth.</summary>
    public FloatRange StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    /// <summary>Size at the end of its life, as a share of the start size.</summary>
    public float EndSizeFactor
    {
        get => endSizeFactor;
        set => endSizeFactor = value;
    }

    public Color StartColor
    {
        get => startColor;
        set => startColor = value;
    }

    public Color EndColor
    {
        get => endColor;
        set => endColor = value;
    }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = Math.Max(0f, value);
    }

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst
    {
        get => burst;
        set => burst = Math.Max(0, value);
    }

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(0, value);
    }

    /// <summary>Share of world gravity that pulls the particles.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles fly out in; 180 is every way.</summary>
    public float SpreadAngle
    {
        get => spreadAngle;
        set => spreadAngle = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float EmitRadius
    {
        get => emitRadius;
        set => emitRadius = Math.Max(0f, value);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the current cycle began.</summary>
    public float PlayTime { get; private set; }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Live particles that game code may steer (for example give one a new velocity).</summary>
    public Span<Particle> MutableParticles => particles.AsSpan(0, count);

    public void Play()
    {
        IsPlaying = true;
        PlayTime = 0f;
        emitDebt = 0f;
        burstDone = false;
    }

    /// <summary>Stops emitting; the live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            count = 0;
        }
    }

    /// <summary>Advances the effect by <paramref name="seconds"/>; the frame hook calls it with game time.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }

        Age(seconds);
        if (IsPlaying)
        {
            Emit(seconds);
        }
    }

    /// <summary>The colour of a particle at its current age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Progress);

    /// <summary>The diameter of a particle at its current age.</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + ((endSizeFactor - 1f) * p.Progress));

    protected override void OnEnabled()
    {
        RenderRegistry.Current.Particles.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisabled()
    {
        RenderRegistry.Current.Particles.Remove(this);
        Stop(clear: true);
    }

    protected override void OnFrame() => Simulate(Time.DeltaTime);

    private void Age(float seconds)
    {
        Vector3 pull = s_gravity * gravityScale * seconds;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            Particle p = particles[read];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            p.Velocity += pull;
            p.Position += p.Velocity * seconds;
            particles[write++] = p;
        }

        count = write;
    }

    private void Emit(float seconds)
    {
        if (!burstDone)
        {
            burstDone = true;
            for (int i = 0; i < burst; i++)
            {
                Spawn();
            }
        }

        float emitting = Math.Min(seconds, Math.Max(0f, duration - PlayTime));
        PlayTime += seconds;
        emitDebt += emissionRate * emitting;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn();
        }

        if (PlayTime >= duration)
        {
            if (loop && duration > 0f)
            {
                PlayTime %= duration;
                burstDone = false;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void Spawn()
    {
        if (count >= maxParticles)
        {
            return;
        }

        if (particles.Length < maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
        }

        Random numbers = random ??= SeededForThisRun();
        Vector3 direction = Transform.TransformDirection(RandomInCone(numbers));
        Vector3 offset = emitRadius > 0f ? RandomInBall(numbers) * emitRadius : Vector3.Zero;
        particles[count++] = new Particle
        {
            Position = Transform.Position + offset,
            Velocity = direction * startSpeed.Pick(numbers),
            Lifetime = Math.Max(0.001f, startLifetime.Pick(numbers)),
            StartSize = startSize.Pick(numbers),
        };
    }

    /// <summary>
    /// Numbers of the effect's own, seeded from the run's seed and the order in which effects first emit (which the
    /// frame loop fixes), so a seeded run draws the same particles every time, also as the second run in a process,
    /// and the game's own random numbers are left as they are.
    /// </summary>
    private static Random SeededForThisRun()
    {
        int order = s_effectsSeeded.Value++;
        return new Random(unchecked((Runtime.Current.Options.Seed * 16777619) ^ order));
    }

    private Vector3 RandomInCone(Random numbers)
    {
        float maxAngle = spreadAngle * MathF.PI / 180f;
        float cosTheta = 1f - (numbers.NextSingle() * (1f - MathF.Cos(maxAngle)));
        float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - (cosTheta * cosTheta)));
        float phi = numbers.NextSingle() * 2f * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }

    private static Vector3 RandomInBall(Random numbers)
    {
        Vector3 v;
        do
        {
            v = (new Vector3(numbers.NextSingle(), numbers.NextSingle(), numbers.NextSingle()) * 2f) - Vector3.One;
        }
        while (v.LengthSquared() > 1f);
        return v;
    }
}
