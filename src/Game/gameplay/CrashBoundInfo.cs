using System.Numerics;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>A hazard hit remembered while the barrier is up, applied as a knock-back when the barrier ends.</summary>
public struct CrashBoundInfo
{
    /// <summary>The knock-back that would have been applied.</summary>
    public Vector3 CrashDirection;

    /// <summary>The contact that caused it; the engine reuses the record, so only the copies below are kept for later.</summary>
    public Contact? collisionInfo;

    public Vector3 CollisionPoint;

    public Vector3 NormalDirection;

    public bool CrashFlag;
}
