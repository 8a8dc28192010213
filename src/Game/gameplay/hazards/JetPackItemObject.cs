using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>A jet-pack pickup (trigger tagged "JetPack").</summary>
public sealed class JetPackItemObject : Component
{
    /// <summary>The visible item.</summary>
    public SceneObject? JetPackItem;

    public void OffJetPackItem() => PickupColliders.TakeOff(this, JetPackItem);
}
