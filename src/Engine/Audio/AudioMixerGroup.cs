namespace QuokkaHops.Engine.Audio;

/// <summary>
/// A channel of an <see cref="AudioMixer"/>. Its volume is in decibels and applies on top of its parent's,
/// so a source routed to "Music" under "Master" is scaled by both. The mixing thread reads the gain without
/// locking: a float write is atomic, and a change takes effect from the next mixed block.
/// </summary>
public sealed class AudioMixerGroup
{
    private volatile float gain = 1f;
    private float volumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own level in decibels (0 = unchanged).</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set
        {
            volumeDb = value;
            gain = Decibels.ToGain(value);
        }
    }

    /// <summary>Linear gain of this group and all its parents; read by the mixing thread.</summary>
    internal float EffectiveGain
    {
        get
        {
            float result = gain;
            for (AudioMixerGroup? g = Parent; g is not null; g = g.Parent)
            {
                result *= g.gain;
            }

            return result;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
