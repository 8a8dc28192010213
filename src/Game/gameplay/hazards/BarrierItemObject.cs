using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>A barrier pickup (trigger tagged "Barrier").</summary>
public sealed class BarrierItemObject : Component
{
    /// <summary>The visible item.</summary>
    public SceneObject? BarrierItem;

    public void OffBarrierItem() => PickupColliders.TakeOff(this, BarrierItem);
}
