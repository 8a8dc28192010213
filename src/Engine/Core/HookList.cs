using System.Runtime.CompilerServices;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// The live components that override one repeating hook (frame, physics step, app quit), in the order they went
/// live. A component that leaves leaves a hole, so a loop running meanwhile stays in step; <see cref="Compact"/>
/// closes the holes at the end of the frame, keeping the order of the rest.
/// </summary>
internal sealed class HookList(int slot)
{
    private readonly List<Component?> _items = [];
    private int _holes;

    public void Add(Component c)
    {
        c.Slots[slot] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        _items[c.Slots[slot]] = null;
        _holes++;
    }

    /// <summary>
    /// Calls the hook on every listed component that is still live (and past its first frame when
    /// <paramref name="afterFirstFrame"/>); components listed meanwhile wait for the next run. A component that
    /// throws is logged and the rest still get the hook.
    /// </summary>
    public void Run<THook>(bool afterFirstFrame)
        where THook : IComponentHook
    {
        int count = _items.Count;
        int i = 0;
        Component? current = null;
        while (i < count)
        {
            try
            {
                for (; i < count; i++)
                {
                    current = _items[i];
                    if (current is not null && current.IsLive && (current.FirstFrameDone || !afterFirstFrame))
                    {
                        THook.Call(current);
                    }
                }
            }
            catch (Exception e)
            {
                Lifecycle.ReportFailure(current!, THook.Name, e);
                i++;
            }
        }
    }

    public void Compact()
    {
        if (_holes == 0)
        {
            return;
        }

        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            Component? c = _items[read];
            if (c is null)
            {
                continue;
            }

            _items[write] = c;
            c.Slots[slot] = write;
            write++;
        }

        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }
}

/// <summary>Where each <see cref="HookList"/> keeps a component's place.</summary>
[InlineArray(3)]
internal struct HookSlots
{
    private int _slot;
}
