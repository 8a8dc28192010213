using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// Calls component hooks at the right moments and keeps the ordered list of live components the frame loop walks.
/// A component is created once (when its object first becomes active in a scene), enabled whenever it and its
/// object are both on, given its first-frame hook before its first frame hook, and destroyed once.
/// An exception thrown by a hook is logged and the engine goes on.
/// </summary>
public sealed class Lifecycle
{
    private readonly List<Component?> _live = [];
    private readonly Dictionary<Component, int> _liveIndex = new(ReferenceEqualityComparer.Instance);
    private List<Component> _pendingFirstFrame = [];
    private List<Component> _pendingSwap = [];
    private int _holes;
    private readonly Runtime _runtime;

    internal Lifecycle(Runtime runtime) => _runtime = runtime;

    public int LiveCount => _live.Count - _holes;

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
            Guard(c, static x => x.CallCreated(), "created");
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
        _liveIndex[c] = _live.Count;
        _live.Add(c);
        if (!c.FirstFrameDone && !c.FirstFramePending)
        {
            c.FirstFramePending = true;
            _pendingFirstFrame.Add(c);
        }

        Guard(c, static x => x.CallEnabled(), "enabled");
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
        if (_liveIndex.Remove(c, out int index))
        {
            _live[index] = null;
            _holes++;
        }

        Guard(c, static x => x.CallDisabled(), "disabled");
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
            Guard(c, static x => x.CallDestroyed(), "destroyed");
        }

        _runtime.Routines.StopAll(c);
        c.MarkDestroyed();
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
                Guard(c, static x => x.CallFirstFrame(), "first frame");
            }
        }

        _pendingSwap.Clear();
    }

    internal void RunFrameHooks()
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _live[i];
            if (c is not null && c.IsLive && c.FirstFrameDone)
            {
                Guard(c, static x => x.CallFrame(), "frame");
            }
        }
    }

    internal void RunPhysicsStepHooks()
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _live[i];
            if (c is not null && c.IsLive && c.FirstFrameDone)
            {
                Guard(c, static x => x.CallPhysicsStep(), "physics step");
            }
        }
    }

    internal void RunAppQuitHooks()
    {
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            Component? c = _live[i];
            if (c is not null && c.IsLive)
            {
                Guard(c, static x => x.CallAppQuit(), "app quit");
            }
        }
    }

    /// <summary>Closes the holes left by removed components, keeping the order of the rest.</summary>
    internal void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _live.Count; read++)
        {
            Component? c = _live[read];
            if (c is null)
            {
                continue;
            }

            _live[write] = c;
            _liveIndex[c] = write;
            write++;
        }

        _live.RemoveRange(write, _live.Count - write);
        _holes = 0;
    }

    private static void Guard(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{SafeName(c)}' failed in its {hookName} hook: {e}");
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
}
