namespace QuokkaHops.Engine.UI;

/// <summary>A component on a UI object that wants the pointer going down on it (or on a child that has no handler).</summary>
public interface IPointerPressHandler
{
    void OnPointerPress(PointerEvent e);
}
