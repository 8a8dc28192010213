using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>Taking a pickup: its item vanishes and its own sphere trigger goes off, so it cannot be taken twice.</summary>
internal static class PickupColliders
{
    public static void TakeOff(Component pickup, SceneObject? item)
    {
        item?.SetActive(false);
        if (pickup.GetComponent<SphereCollider>() is { } trigger)
        {
            trigger.Enabled = false;
        }
    }
}
