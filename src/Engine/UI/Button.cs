using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>Clicked when a press on it is released over it; the object needs a graphic that catches the pointer.</summary>
public sealed class Button : Component, IPointerReleaseHandler
{
    [Stored]
    private bool interactable = true;

    [Stored]
    private List<UiCall> onClick = [];

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Handlers named in the scene file, called after <see cref="Clicked"/>.</summary>
    public List<UiCall> OnClick => onClick;

    public event Action? Clicked;

    /// <summary>Clicks it as a release over it would.</summary>
    public void Click()
    {
        if (!interactable || !IsActiveAndEnabled)
        {
            return;
        }

        Clicked?.Invoke();
        foreach (UiCall call in onClick)
        {
            call.Invoke($"Button '{SceneObject.Name}'", null);
        }
    }

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e)
    {
        if (e.Over is not null && UiEventSystem.IsSelfOrBelow(e.Over, SceneObject))
        {
            Click();
        }
    }
}
