using System.Collections;
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A cannon in an area: every <see cref="FireRate"/> seconds of game time it fires a bullet along its up axis. The
/// bullets are its children and go with it. A bullet that leaves the shaft's view, or that the player's contact
/// hid, is put away and fired again, so a cannon holds only the few bullets that fit in the view however long a
/// run lasts. Touching the cannon itself is worth points (the player's trigger decides that).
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

    /// <summary>Every bullet this cannon has made, flying or put away.</summary>
    private readonly List<BulletObject> _bullets = [];

    /// <summary>Fires one bullet from the cannon's muzzle (the template's placement under the cannon).</summary>
    public void Fire()
    {
        if (!BulletObject)
        {
            Log.Error($"CannonObject on '{SceneObject.Name}' has no BulletObject to fire");
            return;
        }

        if ((Reload() ?? Make()) is { } shot)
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

    /// <summary>Puts away the bullets that have left the view.</summary>
    protected override void OnPhysicsStep()
    {
        if (_bullets.Count == 0 || GameManager.inst?.IngameCamera is not { } camera || !camera)
        {
            return;
        }

        Matrix4x4 toClip = camera.WorldToClipMatrix;
        foreach (BulletObject bullet in _bullets)
        {
            SceneObject shot = bullet.SceneObject;
            if (shot.ActiveSelf && ShaftView.HasLeft(toClip, shot.Transform.Position))
            {
                shot.SetActive(false);
            }
        }
    }

    private IEnumerator Firing()
    {
        var wait = new WaitSeconds(FireRate);
        while (true)
        {
            yield return wait;
            Fire();
        }
    }

    /// <summary>A put-away bullet back at the muzzle, or null when all are flying.</summary>
    private BulletObject? Reload()
    {
        foreach (BulletObject bullet in _bullets)
        {
            SceneObject shot = bullet.SceneObject;
            if (!shot.ActiveSelf && bullet.IsAlive)
            {
                Transform muzzle = BulletObject!.Transform;
                shot.Transform.LocalPosition = muzzle.LocalPosition;
                shot.Transform.LocalRotation = muzzle.LocalRotation;
                shot.SetActive(true);
                return bullet;
            }
        }

        return null;
    }

    private BulletObject? Make()
    {
        SceneObject copy = SceneObject.Instantiate(BulletObject!, Transform);
        if (copy.GetComponent<BulletObject>() is not { } bullet)
        {
            Log.Error($"CannonObject on '{SceneObject.Name}': its bullet template '{BulletObject!.Name}' has no BulletObject");
            SceneObject.Destroy(copy);
            return null;
        }

        _bullets.Add(bullet);
        return bullet;
    }
}
