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

    /// <summary>The turn of one physics step, kept for the step length it was made for.</summary>
    private Quaternion _stepTurn = Quaternion.Identity;

    private float _stepTurnDelta;

    public void OffItemObject() => PickupColliders.TakeOff(this, ItemObject);

    protected override void OnPhysicsStep()
    {
        if (ItemObject)
        {
            float delta = Time.DeltaTime;
            if (delta != _stepTurnDelta)
            {
                _stepTurnDelta = delta;
                _stepTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, TurnSpeed * delta * Rotations.Deg2Rad);
            }

            Transform item = ItemObject!.Transform;
            item.LocalRotation *= _stepTurn;
        }
    }
}
