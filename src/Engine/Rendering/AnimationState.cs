using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// A named motion: key tracks on transforms, and/or a procedure called every frame with the seconds since
/// the state started (for motion that is easier written as code than as keys).
/// </summary>
public sealed class AnimationState
{
    [Stored]
    private string name = "";

    [Stored]
    private float length = 1f;

    [Stored]
    private bool loop;

    [Stored]
    private List<AnimationTrack> tracks = [];

    public string Name
    {
        get => name;
        set => name = value;
    }

    /// <summary>Seconds; a looping state starts over after this, a single one holds its last pose.</summary>
    public float Length
    {
        get => length;
        set => length = Math.Max(0f, value);
    }

    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    public List<AnimationTrack> Tracks => tracks;

    public Action<float>? Procedure { get; set; }
}
