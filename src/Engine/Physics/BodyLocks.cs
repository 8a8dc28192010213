using Jitter2.Dynamics;

namespace QuokkaHops.Engine.Physics;

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum BodyLocks
{
    None = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 4,
    RotationX = 8,
    RotationY = 16,
    RotationZ = 32,
    Position = PositionX | PositionY | PositionZ,
    Rotation = RotationX | RotationY | RotationZ,
    All = Position | Rotation,
}

internal static class BodyLocksExtensions
{
    /// <summary>The motion the simulation still allows once these axes are locked.</summary>
    public static MotionAxes ToAllowedMotion(this BodyLocks locks)
    {
        MotionAxes allowed = MotionAxes.All;
        if ((locks & BodyLocks.PositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((locks & BodyLocks.PositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((locks & BodyLocks.PositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((locks & BodyLocks.RotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((locks & BodyLocks.RotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((locks & BodyLocks.RotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }
}
