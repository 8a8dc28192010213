using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Physics;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Gameplay;

/// <summary>
/// A diagnostic trace of a ray bouncing between the shaft's walls: each hit on a "Wall" reflects it on to the
/// next. It only collects the rays; nothing of it is drawn in play.
/// </summary>
public sealed class ReflectRay : Component
{
    /// <summary>How far each ray looks for the next wall.</summary>
    private const float RayLength = 50f;

    /// <summary>Two parallel walls would reflect forever; the trace stops after this many rays.</summary>
    private const int MaxRays = 64;

    [NotStored]
    public List<Ray>? RayLists;

    /// <summary>The wall each of the first rays hit.</summary>
    [NotStored]
    public List<SceneObject>? ReflectedColliderList;

    /// <summary>Per bookkept hit: whether it met another wall than the trace before it.</summary>
    [NotStored]
    public List<bool>? CheckAnOtherColliderFlagList;

    [NotStored]
    public Ray LastRay;

    /// <summary>How many rays keep their hit walls in the bookkeeping.</summary>
    public int ReflectCheckLimitCount = 2;

    public void DrawRay(Ray inputRay)
    {
        RayLists ??= [];
        ReflectedColliderList ??= [];
        CheckAnOtherColliderFlagList ??= [];
        RayLists.Clear();
        CheckAnOtherColliderFlagList.Clear();
        LastRay = inputRay;
        RayLists.Add(inputRay);
        PhysicsWorld physics = PhysicsWorld.Current;
        int mask = GameLayers.MaskOf(GameLayers.Wall);
        while (RayLists.Count < MaxRays
            && physics.RayCast(LastRay.Origin, LastRay.Direction, RayLength, mask, out RayHit hit)
            && hit.SceneObject.CompareTag(GameTags.Wall))
        {
            var reflected = new Ray(hit.Point, Vector3.Reflect(LastRay.Direction, hit.Normal));
            if (RayLists.Count <= ReflectCheckLimitCount)
            {
                KeepHit(hit.SceneObject, RayLists.Count);
            }

            RayLists.Add(reflected);
            LastRay = reflected;
        }
    }

    private void KeepHit(SceneObject wall, int rays)
    {
        if (ReflectedColliderList!.Count < rays)
        {
            ReflectedColliderList.Add(wall);
            CheckAnOtherColliderFlagList!.Add(false);
        }
        else
        {
            CheckAnOtherColliderFlagList!.Add(!ReferenceEquals(ReflectedColliderList[rays - 1], wall));
            ReflectedColliderList[rays - 1] = wall;
        }
    }
}
