using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Steers guide particles that fly into a trigger: the first particle that entered one this frame is sent off
/// along +x. Collisions with solid colliders are left alone.
/// </summary>
public sealed class GuideEffectCollision : Component
{
    private static readonly Vector3 s_steer = new(1f, 0f, 0f);

    /// <summary>Its own particle system.</summary>
    public ParticleEffect? part;

    private readonly List<RayHit> _hits = [];

    protected override void OnCreated() => part ??= GetComponent<ParticleEffect>();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (!part || dt <= 0f)
        {
            return;
        }

        Span<Particle> particles = part!.MutableParticles;
        for (int i = 0; i < particles.Length; i++)
        {
            if (EnteredTrigger(particles[i], dt))
            {
                particles[i].Velocity = s_steer;
                return;
            }
        }
    }

    /// <summary>Whether the particle's path over the last frame crossed into a trigger.</summary>
    private bool EnteredTrigger(in Particle particle, float dt)
    {
        Vector3 path = particle.Velocity * dt;
        float length = path.Length();
        if (length <= 0f)
        {
            return false;
        }

        PhysicsWorld.Current.RayCastAll(particle.Position - path, path / length, length, PhysicsWorld.AllLayers, _hits, hitTriggers: true);
        foreach (RayHit hit in _hits)
        {
            if (hit.Collider.IsTrigger)
            {
                return true;
            }
        }

        return false;
    }
}
