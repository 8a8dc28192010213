/*
 * Sets up the runtime, canvases and elements for the UI tests and feeds them pointer input. A test
 * makes a Canvas, hangs elements on it with Element, then calls Press, Drag or Release, which each
 * run one frame. Disposing it disposes the world it owns.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Tests.CoreTests;
using QuokkaHops.Engine.UI;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Tests.UITests;

/// <summary>A headless runtime with the UI event system on a 720 x 1280 screen, so canvas units are pixels.</summary>
public sealed class UiWorld : IDisposable
{
    public UiWorld()
    {
        World.Start();
        Presentation.Install(World.Runtime);
        // The screen size is static, so this also undoes a size set by an earlier test.
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
    }

    public TestWorld World { get; } = new();

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        Canvas canvas = new SceneObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element whose lower-left corner sits at (x, y) of its parent, sized <paramref name="size"/>.</summary>
    public T Element<T>(Component parent, string name, Vector2 at, Vector2 size)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        // The local placement is kept, not the world one, so the element is laid out relative to
        // its new parent.
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Size = size;
        rect.AnchoredPosition = at;
        // Looks first, so asking for a UiRect returns the one added above instead of adding a
        // second.
        return obj.GetComponent<T>() ?? obj.AddComponent<T>();
    }

    public void Press(Vector2 at) => Push(Input.PointerAction.Press, at);

    public void Drag(Vector2 to) => Push(Input.PointerAction.Move, to);

    public void Release(Vector2 at) => Push(Input.PointerAction.Release, at);

    public void Dispose() => World.Dispose();

    private void Push(Input.PointerAction action, Vector2 at)
    {
        EngineInput.PushPointer(action, at);
        World.Frames(1);
    }
}
