using System.Numerics;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Gameplay;

/// <summary>A score pickup (trigger tagged "Score"): its item turns slowly until it is taken.</summary>
public sealed class ScoreObject : AreaObject
{
    /// <summary>Degrees per second the item turns about its own y axis.</summary>
    private const float TurnSpeed = 30f;

    /// <summary>Points the pickup is worth.</summary>
    public int ScoreValue;

    /// <summary>The visible item.</summary>
    public SceneObject? ItemObject;

    public void OffItemObject() => PickupColliders.TakeOff(this, ItemObject);

    protected override void OnPhysicsStep()
    {
        if (ItemObject)
        {
            Transform item = ItemObject!.Transform;
            item.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * Time.DeltaTime * Rotations.Deg2Rad);
        }
    }
}
