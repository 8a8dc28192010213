/*
 * Tests how many particles an effect holds as game time passes, on frames of 0.1 s. The Effect
 * helper builds an effect that is already active; a test may then set further limits before it
 * runs frames and checks ParticleCount and IsPlaying.
 */
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.RenderingTests;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestWorld world = new();

    public ParticleEffectTests() => world.Start(frameSeconds: 0.1);

    public void Dispose() => world.Dispose();

    [Fact]
    public void ABurstLivesItsLifetimeOnGameTimeAndFreezesWhileTheGameIsPaused()
    {
        ParticleEffect effect = Effect(burst: 6, rate: 0f, lifetime: 1f);

        world.Frames(5);
        Assert.Equal(6, effect.ParticleCount);

        Time.TimeScale = 0f;
        // With a time scale of 0 these frames add no game time, so the burst stays at half its
        // lifetime.
        world.Frames(20);
        Assert.Equal(6, effect.ParticleCount);

        Time.TimeScale = 1f;
        // Six more frames bring the age to about 1.1 s, clearly past the lifetime of 1 s.
        world.Frames(6);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void EmissionRunsForTheDurationThenStopsAndStopCanClear()
    {
        ParticleEffect effect = Effect(burst: 0, rate: 10f, lifetime: 5f);
        effect.Duration = 1f;

        world.Frames(15);
        // Ten per second for one second makes ten, or nine when rounding in the summed frame times
        // costs the last one. The lifetime of 5 s outlasts the test, so none has died.
        Assert.InRange(effect.ParticleCount, 9, 10);
        Assert.False(effect.IsPlaying);

        effect.Play();
        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void NeverHoldsMoreThanMaxParticles()
    {
        ParticleEffect effect = Effect(burst: 50, rate: 0f, lifetime: 5f);
        effect.MaxParticles = 8;

        world.Frames(2);

        Assert.Equal(8, effect.ParticleCount);
    }

    [Fact]
    public void EffectsDrawTheSameParticlesInEveryRunAndDifferentOnesFromEachOther()
    {
        (Particle[] first, Particle[] second) Burst()
        {
            // Both effects have the same settings, so only their own random draws can set their
            // particles apart.
            ParticleEffect a = Effect(burst: 5, rate: 0f, lifetime: 5f);
            ParticleEffect b = Effect(burst: 5, rate: 0f, lifetime: 5f);
            world.Frames(1);
            return (a.Particles.ToArray(), b.Particles.ToArray());
        }

        (Particle[] first, Particle[] second) = Burst();
        // After the restart the effects are made again in the same order, and each must repeat its
        // earlier particles.
        world.Restart();
        (Particle[] again, Particle[] secondAgain) = Burst();

        Assert.Equal(first, again);
        Assert.Equal(second, secondAgain);
        Assert.NotEqual(first, second);
    }

    private ParticleEffect Effect(int burst, float rate, float lifetime)
    {
        var obj = new SceneObject("Sparks");
        // The object stays inactive until the fields are set, so the effect does not become active
        // with default values.
        obj.SetActive(false);
        ParticleEffect effect = obj.AddComponent<ParticleEffect>();
        effect.Burst = burst;
        effect.EmissionRate = rate;
        effect.StartLifetime = new FloatRange(lifetime);
        obj.SetActive(true);
        return effect;
    }
}
