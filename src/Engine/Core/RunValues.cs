using System.Runtime.CompilerServices;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Core;

/// <summary>One runtime's copies of the <see cref="RunLocal{T}"/> values, by slot; the store ends with the runtime.</summary>
internal sealed class RunValues
{
    private static int s_slots;

    private readonly List<object> _made = [];
    private object?[] _boxes = new object?[64];

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    public ValueBox<T> Box<T>(RunLocal<T> key)
    {
        int slot = key.Slot;
        if (slot >= _boxes.Length)
        {
            Array.Resize(ref _boxes, Math.Max(slot + 1, _boxes.Length * 2));
        }

        // A slot belongs to one key, so what it holds is that key's box: no type check on this hot path.
        if (_boxes[slot] is { } made)
        {
            return Unsafe.As<ValueBox<T>>(made);
        }

        var box = new ValueBox<T>(key.MakeInitial());
        _boxes[slot] = box;
        _made.Add(box);
        return box;
    }

    /// <summary>Disposes the values that hold resources, the last made first, and forgets them all.</summary>
    public void End()
    {
        for (int i = _made.Count - 1; i >= 0; i--)
        {
            if (_made[i] is IValueBox { Boxed: IDisposable disposable })
            {
                try
                {
                    disposable.Dispose();
                }
                catch (Exception e)
                {
                    Log.Error($"{disposable.GetType().Name} failed while its run ended: {e.Message}");
                }
            }
        }

        _made.Clear();
        Array.Clear(_boxes);
    }

    internal interface IValueBox
    {
        object? Boxed { get; }
    }

    internal sealed class ValueBox<T>(T value) : IValueBox
    {
        public T Value = value;

        public object? Boxed => Value;
    }
}
