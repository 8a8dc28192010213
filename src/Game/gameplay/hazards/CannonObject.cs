using System.Collections;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A cannon in an area: every <see cref="FireRate"/> seconds of game time it fires a bullet along its up axis. The
/// bullets are its children and go with it. Touching the cannon itself is worth points (the player's trigger
/// decides that).
/// </summary>
public sealed class CannonObject : AreaObject
{
    /// <summary>The bullet template.</summary>
    public SceneObject? BulletObject;

    /// <summary>Seconds of game time between two shots.</summary>
    public float FireRate;

    /// <summary>Bullet speed, world units per second.</summary>
    public float BulletSpeed = 1f;

    /// <summary>The running firing routine.</summary>
    [NotStored]
    public RoutineHandle? FireCannon;

    /// <summary>Fires one bullet from the cannon's muzzle (the template's placement under the cannon).</summary>
    public void Fire()
    {
        if (!BulletObject)
        {
            Log.Error($"CannonObject on '{SceneObject.Name}' has no BulletObject to fire");
            return;
        }

        SceneObject bullet = SceneObject.Instantiate(BulletObject!, Transform);
        if (bullet.GetComponent<BulletObject>() is { } shot)
        {
            shot.Launch(Transform.Up * BulletSpeed);
        }
    }

    /// <summary>Stops firing and hides the cannon.</summary>
    public void DeAtcivateCannon()
    {
        StopRoutine(FireCannon);
        SceneObject.SetActive(false);
    }

    protected override void OnFirstFrame() => FireCannon = StartRoutine(Firing());

    private IEnumerator Firing()
    {
        var wait = new WaitSeconds(FireRate);
        while (true)
        {
            yield return wait;
            Fire();
        }
    }
}
