using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>Fades an element and everything under it together, and can let the pointer pass through them all.</summary>
public sealed class AlphaGroup : Component
{
    [Stored]
    private float alpha = 1f;

    [Stored]
    private bool blocksPointer = true;

    /// <summary>0..1, multiplied into every graphic below (nested groups multiply).</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = Math.Clamp(value, 0f, 1f);
            Runtime.StructureChanged();
        }
    }

    /// <summary>When off, no element in the group catches the pointer.</summary>
    public bool BlocksPointer
    {
        get => blocksPointer;
        set
        {
            blocksPointer = value;
            Runtime.StructureChanged();
        }
    }
}
