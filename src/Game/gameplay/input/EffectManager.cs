using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Gameplay;

/// <summary>
/// Creates short-lived particle effects that destroy themselves once their last particle is gone, and vibrates
/// the device when the player has not switched vibration off.
/// </summary>
public sealed class EffectManager
{
    /// <summary>The settings key the menu writes: 1 vibrates, anything else does not; a missing key vibrates.</summary>
    public const string VibrationKey = "Vibration";

    // Effects belong to one app run's scenes; a new runtime in the same process (tests) starts a new list.
    private static readonly RunLocal<EffectManager> s_inst = new(() => new EffectManager());

    private EffectManager()
    {
    }

    public static EffectManager inst => s_inst.Value;

    /// <summary>The effects created and still alive: each new effect first drops the ones that have gone since.</summary>
    public List<SceneObject>? ParticleObjectList { get; private set; }

    /// <summary>An effect at a world position, in no parent; a missing template does nothing.</summary>
    public void CreateParticle(Vector3 position, SceneObject? template)
    {
        if (template is null)
        {
            return;
        }

        Start(SceneObject.Instantiate(template, position, template.Transform.Rotation));
    }

    /// <summary>An effect under <paramref name="parent"/>, where the template itself sits in the world.</summary>
    public SceneObject CreateParticle(SceneObject template, SceneObject parent) =>
        Start(InstantiateUnder(template, parent));

    /// <summary>An effect under <paramref name="parent"/>, moved to a world position.</summary>
    public SceneObject CreateParticle(SceneObject template, SceneObject parent, Vector3 position)
    {
        SceneObject effect = InstantiateUnder(template, parent);
        effect.Transform.Position = position;
        return Start(effect);
    }

    /// <summary>One vibration, unless the player switched it off in the settings.</summary>
    public void MakeVibrator()
    {
        var settings = Runtime.Current.Settings;
        if (!settings.HasKey(VibrationKey) || settings.GetInt(VibrationKey) == 1)
        {
            Vibration.Vibrate();
        }
    }

    private static SceneObject InstantiateUnder(SceneObject template, SceneObject parent) =>
        SceneObject.Instantiate(template, template.Transform.Position, template.Transform.Rotation, parent.Transform);

    private SceneObject Start(SceneObject effect)
    {
        if (effect.GetComponentInChildren<ParticleEffect>() is { } particles)
        {
            particles.Play();
            SceneObject.Destroy(effect, particles.Duration + particles.StartLifetime.Max);
        }
        else
        {
            Log.Error($"EffectManager: effect '{effect.Name}' has no ParticleEffect; it stays until its parent goes");
        }

        List<SceneObject> effects = ParticleObjectList ??= [];
        effects.RemoveAll(static gone => !gone);
        effects.Add(effect);
        return effect;
    }
}
