using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Engine.Tests.UITests;

/// <summary>Writes every pointer event it gets as "press x,y" / "drag x,y" / "release x,y over NAME".</summary>
public sealed class PointerRecorder : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
{
    public List<string> Events { get; } = [];

    public void OnPointerPress(PointerEvent e) => Events.Add($"press {e.Position.X},{e.Position.Y}");

    public void OnPointerDrag(PointerEvent e) => Events.Add($"drag {e.Position.X},{e.Position.Y} by {e.Delta.X},{e.Delta.Y}");

    public void OnPointerRelease(PointerEvent e) => Events.Add($"release {e.Position.X},{e.Position.Y} over {e.Over?.Name ?? "nothing"}");
}
