namespace QuokkaHops.Engine.UI;

/// <summary>Gets every pointer move between a press on this object and the release, wherever the pointer goes.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEvent e);
}
