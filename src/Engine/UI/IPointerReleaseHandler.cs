namespace QuokkaHops.Engine.UI;

/// <summary>Gets the release of a press that began on this object, wherever the pointer is then.</summary>
public interface IPointerReleaseHandler
{
    void OnPointerRelease(PointerEvent e);
}
