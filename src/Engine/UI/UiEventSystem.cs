using System.Numerics;
using System.Runtime.InteropServices;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.UI;

/// <summary>
/// First in every frame: takes the input pushed since the last frame, then hands each pointer press, move and
/// release to the UI. A press goes to the topmost element under the pointer that catches it, and from there
/// to the nearest object (itself or a parent) with a pointer handler; that object then gets the drags and the
/// release of this press wherever the pointer goes. F1 shows or hides the log viewer.
/// </summary>
public sealed class UiEventSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = [];
    private readonly List<List<UiNode>> canvasNodes = [];
    private readonly List<PlacedRect> placed = [];

    // What the last walk saw: a new one would find the same while these hold and no placed rectangle moved.
    private long walkedStructure = -1;
    private int walkedWidth;
    private int walkedHeight;
    private SceneObject? pressTarget;
    private Vector2 pressPosition;
    private Vector2 lastPosition;

    private UiEventSystem()
    {
    }

    /// <summary>Whether the pointer is over a UI element that catches it (game input should then leave it alone).</summary>
    public static bool IsPointerOverUi => Of(Runtime.Current).TopmostAt(EngineInput.PointerPosition) is not null;

    /// <summary>The runtime's event system; installs it the first time (with the rest of <see cref="Presentation"/>).</summary>
    public static UiEventSystem Of(Runtime runtime)
    {
        if (!runtime.Services.TryGet(out UiEventSystem? system))
        {
            system = new UiEventSystem();
            runtime.Services.Set(system);
            runtime.AddSystem(FrameStage.Input, system);
        }

        return system;
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsSelfOrBelow(SceneObject obj, SceneObject ancestor)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.SceneObject, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The topmost UI object under a screen pixel that catches the pointer, or null.</summary>
    public SceneObject? TopmostAt(Vector2 screen)
    {
        LayOut();
        SceneObject? top = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            foreach (UiNode node in canvasNodes[i])
            {
                if (node.CatchesPointer && node.Rect.ContainsScreenPoint(screen))
                {
                    top = node.Rect.SceneObject;
                }
            }
        }

        return top;
    }

    void IFrameSystem.Run(Runtime runtime)
    {
        LayOut();
        EngineInput.BeginFrame();
        IReadOnlyList<PointerInput> inputs = EngineInput.FramePointerInputs;
        for (int i = 0; i < inputs.Count; i++)
        {
            Route(inputs[i]);
        }

        if (EngineInput.WasKeyPressed(Key.F1))
        {
            LogViewer.Toggle();
        }
    }

    /// <summary>
    /// Fits every canvas to the screen and places its rectangles, so the frame's code reads current positions.
    /// When nothing the walk depends on changed since the last one, that one's result stands, with the rectangles
    /// that were moved since laid out again where they are.
    /// </summary>
    private void LayOut()
    {
        Runtime runtime = Runtime.Current;
        if (WalkIsCurrent(runtime) && PlacedMovedAgain())
        {
            return;
        }

        RenderRegistry.Of(runtime).SortedCanvases(canvases);
        while (canvasNodes.Count < canvases.Count)
        {
            canvasNodes.Add([]);
        }

        placed.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            UiTree.Collect(canvases[i], canvasNodes[i], placed);
        }

        walkedStructure = runtime.WalkedStructureVersion;
        walkedWidth = Screen.Width;
        walkedHeight = Screen.Height;
    }

    private bool WalkIsCurrent(Runtime runtime) =>
        runtime.WalkedStructureVersion == walkedStructure && Screen.Width == walkedWidth && Screen.Height == walkedHeight;

    /// <summary>
    /// Lays out again, in the walk's order, each rectangle whose transform moved since it was placed: a move
    /// changes no rectangle's size, so the rest of the walk would place everything else where it is. False when a
    /// canvas itself moved: fitting it to the screen again takes a new walk.
    /// </summary>
    private bool PlacedMovedAgain()
    {
        foreach (ref PlacedRect rect in CollectionsMarshal.AsSpan(placed))
        {
            Transform transform = rect.Transform;
            if (transform.Version == rect.Version)
            {
                continue;
            }

            if (rect.ParentRect is null)
            {
                return false;
            }

            rect.Rect.Layout(rect.ParentRect, rect.ParentSize);
            rect.Version = transform.Version;
        }

        return true;
    }

    private void Route(PointerInput input)
    {
        switch (input.Action)
        {
            case PointerAction.Press:
                SceneObject? over = TopmostAt(input.Position);
                pressTarget = over is null ? null : HandlerOwner(over);
                pressPosition = input.Position;
                lastPosition = input.Position;
                if (pressTarget is not null)
                {
                    Deliver(pressTarget, input.Action, new PointerEvent(input.Position, pressPosition, Vector2.Zero, over));
                }

                break;
            case PointerAction.Move when pressTarget is not null:
                if (!pressTarget.IsAlive)
                {
                    pressTarget = null;
                    break;
                }

                if (input.Position != lastPosition)
                {
                    var drag = new PointerEvent(input.Position, pressPosition, input.Position - lastPosition, TopmostAt(input.Position));
                    lastPosition = input.Position;
                    Deliver(pressTarget, input.Action, drag);
                }

                break;
            case PointerAction.Release when pressTarget is not null:
                SceneObject target = pressTarget;
                pressTarget = null;
                if (target.IsAlive)
                {
                    Deliver(target, input.Action, new PointerEvent(input.Position, pressPosition, input.Position - lastPosition, TopmostAt(input.Position)));
                }

                break;
        }
    }

    private static SceneObject? HandlerOwner(SceneObject hit)
    {
        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerPressHandler or IPointerDragHandler or IPointerReleaseHandler)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    private static void Deliver(SceneObject target, PointerAction action, PointerEvent e)
    {
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                switch (action)
                {
                    case PointerAction.Press when c is IPointerPressHandler h:
                        h.OnPointerPress(e);
                        break;
                    case PointerAction.Move when c is IPointerDragHandler h:
                        h.OnPointerDrag(e);
                        break;
                    case PointerAction.Release when c is IPointerReleaseHandler h:
                        h.OnPointerRelease(e);
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{target.Name}' failed handling a pointer {action}: {ex}");
            }
        }
    }
}
