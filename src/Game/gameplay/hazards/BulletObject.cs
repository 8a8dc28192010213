using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A cannon's bullet, tagged "Bullet" on the "Bullet" layer: a kinematic body that flies straight on until the
/// player's contact hides it or its area goes. What a hit does is the player's contact to decide.
/// </summary>
public sealed class BulletObject : Component
{
    /// <summary>Sends the bullet off at <paramref name="velocity"/>.</summary>
    public void Launch(Vector3 velocity)
    {
        if (GetComponent<Rigidbody>() is not { } body)
        {
            Log.Error($"BulletObject on '{SceneObject.Name}' has no Rigidbody to fly with");
            return;
        }

        body.Velocity = velocity;
    }
}
