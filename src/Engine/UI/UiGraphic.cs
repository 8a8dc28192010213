using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>Something a UI element shows in its <see cref="UiRect"/>; at most one per object.</summary>
public abstract class UiGraphic : Component
{
    [Stored]
    private Color color = Color.White;

    [Stored]
    private bool catchesPointer;

    protected UiGraphic(bool catchesPointer) => this.catchesPointer = catchesPointer;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer stops at this element (and reaches its handlers) or passes through it.</summary>
    public bool CatchesPointer
    {
        get => catchesPointer;
        set
        {
            catchesPointer = value;
            Runtime.StructureChanged();
        }
    }
}
