namespace QuokkaHops.Engine.Audio;

/// <summary>
/// A tree of <see cref="AudioMixerGroup"/>s with named parameters that expose group volumes in decibels, so
/// game code can say "set MusicVolume to -7 dB" without holding the group. Built in code or read from a
/// mixer file (<see cref="AudioMixerFile"/>). Changed from the main thread only.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> groups = [];
    private readonly Dictionary<string, AudioMixerGroup> parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Names of the exposed parameters.</summary>
    public IEnumerable<string> ParameterNames => parameters.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException($"mixer '{Name}' already has a group '{name}'", nameof(name));
        }

        if (parent is not null && parent.Mixer != this)
        {
            throw new ArgumentException($"group '{parent}' belongs to another mixer", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent) { VolumeDb = volumeDb };
        groups.Add(group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    /// <summary>Makes <paramref name="group"/>'s volume settable under <paramref name="parameter"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"group '{group}' belongs to another mixer", nameof(group));
        }

        if (!parameters.TryAdd(parameter, group))
        {
            throw new ArgumentException($"mixer '{Name}' already exposes '{parameter}'", nameof(parameter));
        }
    }

    /// <summary>Sets an exposed parameter in decibels; false when the mixer exposes no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            return false;
        }

        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false when the mixer exposes no such parameter.</summary>
    public bool TryGetFloat(string parameter, out float decibels)
    {
        if (parameters.TryGetValue(parameter, out AudioMixerGroup? group))
        {
            decibels = group.VolumeDb;
            return true;
        }

        decibels = 0f;
        return false;
    }

    public override string ToString() => $"AudioMixer({Name})";
}
