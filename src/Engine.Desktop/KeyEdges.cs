using QuokkaHops.Engine.Input;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Turns what the window reports at a poll (the keys pressed since the last poll, and which are down now) into the
/// engine's key events, so that a key pressed and released again between two polls still arrives, as a press and
/// a release at the next frame.
/// </summary>
internal sealed class KeyEdges
{
    private readonly bool[] held = new bool[Enum.GetValues<Key>().Length];

    /// <summary>A press the window queued since the last poll (it may be up again already).</summary>
    public void Pressed(Key key)
    {
        if (held[(int)key])
        {
            // Down at the last poll and pressed again since: it was released in between.
            EngineInput.PushKey(key, false);
        }

        EngineInput.PushKey(key, true);
        held[(int)key] = true;
    }

    /// <summary>Whether the key is down now; reports the change since the last poll.</summary>
    public void Observe(Key key, bool down)
    {
        if (down != held[(int)key])
        {
            EngineInput.PushKey(key, down);
            held[(int)key] = down;
        }
    }
}
