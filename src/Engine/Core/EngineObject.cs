namespace QuokkaHops.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so a stale
/// reference held by game code reads as "gone" instead of acting on a dead object.
/// </summary>
public abstract class EngineObject
{
    private bool _destroyed;

    /// <summary>True until the object has been destroyed.</summary>
    public bool IsAlive => !_destroyed;

    internal bool DestroyPending { get; set; }

    internal void MarkDestroyed() => _destroyed = true;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a._destroyed;
        bool bGone = b is null || b._destroyed;
        if (aGone || bGone)
        {
            return aGone && bGone;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>Lets game code write <c>if (obj)</c> for "present and alive".</summary>
    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    /// <summary>Identity (or null for a destroyed object), so collections never confuse two destroyed objects.</summary>
    public override bool Equals(object? obj) => ReferenceEquals(this, obj) || (obj is null && _destroyed);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
