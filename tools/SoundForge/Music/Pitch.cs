namespace QuokkaHops.SoundForge.Music;

/// <summary>Note and chord names as written in the song sheets ("C#5", "Bb4"; "Am", "F", "E").</summary>
internal static class Pitch
{
    private static readonly Dictionary<char, int> Steps = new()
    {
        ['C'] = 0,
        ['D'] = 2,
        ['E'] = 4,
        ['F'] = 5,
        ['G'] = 7,
        ['A'] = 9,
        ['B'] = 11,
    };

    /// <summary>MIDI number of a note name with octave, e.g. "A4" = 69.</summary>
    public static int Note(string name)
    {
        (int pitchClass, int used) = PitchClass(name);
        if (!int.TryParse(name.AsSpan(used), out int octave))
        {
            throw new FormatException($"note '{name}' has no octave");
        }

        return ((octave + 1) * 12) + pitchClass;
    }

    /// <summary>Root pitch class (0 = C) and the three chord tones in semitones above it.</summary>
    public static (int Root, int[] Tones) Chord(string name)
    {
        (int root, int used) = PitchClass(name);
        string quality = name[used..];
        int[] tones = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            _ => throw new FormatException($"chord '{name}': only major and minor triads are written"),
        };
        return (root, tones);
    }

    private static (int PitchClass, int Used) PitchClass(string name)
    {
        if (name.Length == 0 || !Steps.TryGetValue(name[0], out int step))
        {
            throw new FormatException($"'{name}' does not start with a note letter");
        }

        int used = 1;
        if (name.Length > 1 && name[1] is '#' or 'b')
        {
            step += name[1] == '#' ? 1 : -1;
            used = 2;
        }

        return ((step + 12) % 12, used);
    }
}
