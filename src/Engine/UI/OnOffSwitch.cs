using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// An on/off control: a click flips it. <see cref="Changed"/> fires only when the state really changes, so
/// setting it to the value it has fires nothing. The optional on and off objects are shown for their state.
/// </summary>
public sealed class OnOffSwitch : Component, IPointerReleaseHandler
{
    [Stored]
    private bool isOn = true;

    [Stored]
    private bool interactable = true;

    [Stored]
    private SceneObject? onObject;

    [Stored]
    private SceneObject? offObject;

    [Stored]
    private List<UiCall> onChanged = [];

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ShowState();
            Changed?.Invoke(value);
            foreach (UiCall call in onChanged)
            {
                call.Invoke($"OnOffSwitch '{SceneObject.Name}'", value);
            }
        }
    }

    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Shown while on.</summary>
    public SceneObject? OnObject
    {
        get => onObject;
        set => onObject = value;
    }

    /// <summary>Shown while off.</summary>
    public SceneObject? OffObject
    {
        get => offObject;
        set => offObject = value;
    }

    /// <summary>Handlers named in the scene file, called after <see cref="Changed"/> with the new state.</summary>
    public List<UiCall> OnChanged => onChanged;

    public event Action<bool>? Changed;

    /// <summary>Sets the state without telling anyone (for showing stored settings).</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        ShowState();
    }

    protected override void OnEnabled() => ShowState();

    void IPointerReleaseHandler.OnPointerRelease(PointerEvent e)
    {
        if (interactable && e.Over is not null && UiEventSystem.IsSelfOrBelow(e.Over, SceneObject))
        {
            IsOn = !isOn;
        }
    }

    private void ShowState()
    {
        if (onObject is not null && onObject.IsAlive)
        {
            onObject.SetActive(isOn);
        }

        if (offObject is not null && offObject.IsAlive)
        {
            offObject.SetActive(!isOn);
        }
    }
}
