using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Physics;

namespace QuokkaHops.Gameplay;

/// <summary>
/// The root of an area template: its markers (where it starts and ends, where the player is placed in a start
/// area, where a jet-pack flight ends) and its level. The game manager stacks areas by these markers.
/// </summary>
public sealed class AreaController : Component
{
    /// <summary>How far the shaft-centre rays look to each side.</summary>
    private const float CenterRayLength = 30f;

    // Scratch lists for the centre rays, one pair per run (they hold hits on the run's colliders).
    private static readonly RunLocal<List<RayHit>> s_leftHits = new(() => []);
    private static readonly RunLocal<List<RayHit>> s_rightHits = new(() => []);

    /// <summary>The run's scroll speed, handed over at creation; areas do not move by it.</summary>
    public float ScreenScroll;

    public SceneObject? StartPoint;

    public SceneObject? EndPoint;

    /// <summary>Only in jet-pack areas: the height where the flight ends.</summary>
    public SceneObject? JetPackDestPoint;

    /// <summary>Only in start areas: where the player is placed.</summary>
    public SceneObject? StatingPoint;

    public List<AreaObject>? ObjectList;

    public int Level;

    public bool IsJetPackMode;

    public Vector3 GetStartPoint() => MarkerPosition(StartPoint, nameof(StartPoint));

    public Vector3 GetEndPoint() => MarkerPosition(EndPoint, nameof(EndPoint));

    public Vector3 GetStartCenter() => GetEndCenterFromPoint(GetStartPoint());

    public Vector3 GetEndCenter() => GetEndCenterFromPoint(GetEndPoint());

    /// <summary>
    /// The shaft's centre at the height of <paramref name="point"/>, relative to the area: midway between the
    /// farthest "Wall" surfaces to the left and right. Without a wall on a side the point itself stands for the
    /// centre (an open side has no middle to find).
    /// </summary>
    public Vector3 GetEndCenterFromPoint(Vector3 point)
    {
        PhysicsWorld physics = PhysicsWorld.Current;
        int mask = GameLayers.MaskOf(GameLayers.Wall);
        List<RayHit> leftHits = s_leftHits.Value, rightHits = s_rightHits.Value;
        physics.RayCastAll(point, -Vector3.UnitX, CenterRayLength, mask, leftHits);
        physics.RayCastAll(point, Vector3.UnitX, CenterRayLength, mask, rightHits);
        if (leftHits.Count == 0 || rightHits.Count == 0)
        {
            Log.Warning($"Area '{SceneObject.Name}': no wall on the {(leftHits.Count == 0 ? "left" : "right")} of {point}; the point stands for the shaft centre");
            return point - Transform.Position;
        }

        Vector3 left = leftHits[^1].Point;
        Vector3 right = rightHits[^1].Point;
        Vector3 center = left + ((right - left) * 0.5f);
        return center - Transform.Position;
    }

    public void SetScrollSpeed(float speed) => ScreenScroll = speed;

    protected override void OnFirstFrame() => ObjectList ??= [];

    private Vector3 MarkerPosition(SceneObject? marker, string name)
    {
        if (marker)
        {
            return marker!.Transform.Position;
        }

        Log.Error($"Area '{SceneObject.Name}' has no {name}; its own position stands in");
        return Transform.Position;
    }
}
