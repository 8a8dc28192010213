using System.Numerics;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// Keys for one transform value of the player's object or of a child found by path ("Body/Arm"). In a scene
/// file a key is <c>[time, x, y, z]</c>.
/// </summary>
public sealed class AnimationTrack
{
    [Stored]
    private string target = "";

    [Stored]
    private AnimatedProperty property;

    [Stored]
    private List<AnimationKey> keys = [];

    /// <summary>Path below the player's object; empty for the object itself.</summary>
    public string Target
    {
        get => target;
        set => target = value;
    }

    public AnimatedProperty Property
    {
        get => property;
        set => property = value;
    }

    /// <summary>In increasing time.</summary>
    public List<AnimationKey> Keys => keys;

    public Vector3 Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return Vector3.Zero;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            AnimationKey next = keys[i];
            if (time <= next.Time)
            {
                AnimationKey previous = keys[i - 1];
                float span = next.Time - previous.Time;
                float t = span > 0f ? (time - previous.Time) / span : 1f;
                return Vector3.Lerp(previous.Value, next.Value, t);
            }
        }

        return keys[^1].Value;
    }
}
