using System.Numerics;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// Calls component hooks at the right moments. A component is created once (when its object first becomes active
/// in a scene), enabled whenever it and its object are both on, given its first-frame hook before its first frame
/// hook, and destroyed once. The repeating hooks go, in the order the components went live, only to the components
/// whose type overrides them. An exception thrown by a hook is logged and the engine goes on.
/// </summary>
public sealed class Lifecycle
{
    // One list per repeating hook, at the index of the hook's bit in RepeatingHooks.
    private readonly HookList[] _lists = [new(0), new(1), new(2)];
    private readonly Dictionary<Type, RepeatingHooks> _overrides = [];
    private List<Component> _pendingFirstFrame = [];
    private List<Component> _pendingSwap = [];
    private readonly Runtime _runtime;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    internal static void ReportFailure(Component c, string hookName, Exception e) =>
        Log.Error($"{c.GetType().Name} on '{SafeName(c)}' failed in its {hookName} hook: {e}");

    internal void Activate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!obj.ActiveInHierarchy)
            {
                return;
            }

            ActivateComponent(components[i]);
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Activate(obj.Transform.GetChild(i).SceneObject);
        }
    }

    internal void Deactivate(SceneObject obj)
    {
        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            Deactivate(obj.Transform.GetChild(i).SceneObject);
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            DeactivateComponent(components[i]);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        if (!c.Created)
        {
            c.Created = true;
            Guard<CreatedHook>(c);
        }

        if (c.Enabled && c.IsAlive && c.SceneObject.ActiveInHierarchy)
        {
            EnableComponent(c);
        }
    }

    internal void EnableComponent(Component c)
    {
        if (c.IsLive)
        {
            return;
        }

        c.IsLive = true;
        c.StructureChanged();
        RepeatingHooks hooks = HooksOf(c);
        for (int i = 0; i < _lists.Length; i++)
        {
            if (((int)hooks & (1 << i)) != 0)
            {
                _lists[i].Add(c);
            }
        }

        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _pendingFirstFrame.Add(c);
        }

        Guard<EnabledHook>(c);
    }

    /// <summary>The object went inactive or is being destroyed: hooks stop and so do its routines.</summary>
    internal void DeactivateComponent(Component c)
    {
        DisableComponent(c);
        _runtime.Routines.StopAll(c);
    }

    /// <summary>The component alone was switched off; its routines keep running.</summary>
    internal void DisableComponent(Component c)
    {
        if (!c.IsLive)
        {
            return;
        }

        c.IsLive = false;
        c.StructureChanged();
        for (int i = 0; i < _lists.Length; i++)
        {
            if (((int)c.RepeatingHooks & (1 << i)) != 0)
            {
                _lists[i].Remove(c);
            }
        }

        Guard<DisabledHook>(c);
    }

    internal void DestroyComponent(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }

        DeactivateComponent(c);
        if (c.Created)
        {
            Guard<DestroyedHook>(c);
        }

        _runtime.Routines.StopAll(c);
        c.MarkDestroyed();
        c.StructureChanged();
    }

    internal void RunFirstFrameHooks()
    {
        (_pendingFirstFrame, _pendingSwap) = (_pendingSwap, _pendingFirstFrame);
        foreach (Component c in _pendingSwap)
        {
            c.FirstFramePending = false;
            if (c.IsLive && !c.FirstFrameDone)
            {
                c.FirstFrameDone = true;
                Guard<FirstFrameHook>(c);
            }
        }

        _pendingSwap.Clear();
    }

    internal void RunFrameHooks() => ListOf(RepeatingHooks.Frame).Run<FrameHook>(afterFirstFrame: true);

    internal void RunPhysicsStepHooks() => ListOf(RepeatingHooks.PhysicsStep).Run<PhysicsStepHook>(afterFirstFrame: true);

    internal void RunAppQuitHooks() => ListOf(RepeatingHooks.AppQuit).Run<AppQuitHook>(afterFirstFrame: false);

    /// <summary>Closes the holes left by components that went off this frame, keeping the order of the rest.</summary>
    internal void Compact()
    {
        foreach (HookList list in _lists)
        {
            list.Compact();
        }
    }

    private static void Guard<THook>(Component c)
        where THook : IComponentHook
    {
        try
        {
            THook.Call(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, THook.Name, e);
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.SceneObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    private HookList ListOf(RepeatingHooks hook) => _lists[BitOperations.Log2((uint)hook)];

    private RepeatingHooks HooksOf(Component c)
    {
        if (c.RepeatingHooks == RepeatingHooks.Unknown)
        {
            Type type = c.GetType();
            if (!_overrides.TryGetValue(type, out RepeatingHooks hooks))
            {
                hooks = RepeatingHookScan.Of(type);
                _overrides[type] = hooks;
            }

            c.RepeatingHooks = hooks;
        }

        return c.RepeatingHooks;
    }
}
