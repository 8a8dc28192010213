using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QuokkaHops.Engine.Physics;

/// <summary>
/// A body's new pose, written as the library's position and orientation setters write it (the saved contacts dropped,
/// so they are found again at the new place) but without the setters' taking every shape out of the broad-phase tree
/// and inserting it again with its pairs: the caller brings the tree up to date when a shape left its box.
/// </summary>
internal static class DirectPose
{
    public static void Write(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        ref RigidBodyData data = ref body.Data;
        data.Position = position;
        data.Orientation = orientation;
        body.ClearContactCache();
    }
}
