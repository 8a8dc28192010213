using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>Base of the objects placed in areas (cannons, score pickups, moving walls).</summary>
public class AreaObject : Component
{
    /// <summary>Hook for objects that react to being attached to; the base does nothing.</summary>
    public virtual void AttachEvent()
    {
    }
}
