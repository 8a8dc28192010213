using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Gameplay;

/// <summary>The stack of areas: creation, stacking end marker to start marker, removal and the scroll.</summary>
public sealed partial class GameManager
{
    /// <summary>Stored best heights at or below this never get a record line.</summary>
    private const float RecordLineMinimumBest = 20f;

    /// <summary>The record line is placed once the stored best is this many body heights away or closer.</summary>
    private const float RecordLineLookAhead = 15f;

    /// <summary>
    /// Appends one area on top (the argument is not used). The first area of a run is a start area and the player is
    /// moved onto it; every later one is a stage area, or a jet-pack area after a jet-pack pickup, placed so that
    /// its start marker sits at the height of the top area's end marker.
    /// </summary>
    public void AddAreaData(int number)
    {
        AreaList ??= [];
        if (!StageData)
        {
            Log.Error("GameManager: no StageData to hold the areas");
            return;
        }

        AreaController? area;
        if (AreaList.Count == 0)
        {
            area = CreateArea(AreaDataPool.inst.GetRandomStartAreaList());
            if (area is null)
            {
                return;
            }

            if (PlayerObject && area.StatingPoint)
            {
                PlayerObject!.Transform.Position = area.StatingPoint!.Transform.Position;
            }
        }
        else
        {
            SceneObject? template;
            if (JetPackObjectTrigger)
            {
                Log.Warning("Make JetPack Area");
                template = AreaDataPool.inst.GetJetPackAreaList();
                JetPackObjectTrigger = false;
            }
            else
            {
                template = AreaDataPool.inst.GetRandomArea();
            }

            AreaController top = AreaList[^1];
            area = CreateArea(template);
            if (area is null)
            {
                return;
            }

            if (area.JetPackDestPoint)
            {
                Log.Warning("Setting JetPack Object");
                JetPackEndObject = area.JetPackDestPoint;
            }

            // Measured at local zero, so the template's own placement cannot shift the seam.
            float end = top.GetEndPoint().Y;
            area.Transform.SetParent(StageData!.Transform);
            area.Transform.LocalPosition = Vector3.Zero;
            float start = area.GetStartPoint().Y;
            area.Transform.Position += new Vector3(0f, end - start, 0f);
        }

        area.SetScrollSpeed(ScrollSpeed);
        AreaList.Add(area);
    }

    /// <summary>
    /// Removes and destroys an area of the stack; false for one that is no longer in it (a restart has already
    /// cleared the stack, and its old areas last until the frame's end), so no second area replaces it.
    /// </summary>
    public bool DeleteAreaData(AreaController target)
    {
        if (AreaList is null || !AreaList.Remove(target))
        {
            return false;
        }

        SceneObject.Destroy(target.SceneObject);
        return true;
    }

    public SceneObject? GetLastArea() => AreaList is { Count: > 0 } list ? list[^1].SceneObject : null;

    /// <summary>Scrolls every area (and a shown jet-pack floor) down by <paramref name="delta"/>.</summary>
    public void MoveScrollConstant(float delta)
    {
        if (AreaList is null)
        {
            return;
        }

        var down = new Vector3(0f, delta, 0f);
        foreach (AreaController area in AreaList)
        {
            area.Transform.Position -= down;
        }

        if (JetPackSafeFloor && JetPackSafeFloor!.ActiveSelf)
        {
            JetPackSafeFloor.Transform.Position -= down;
        }

        PlaceRecordLineWhenNear();
    }

    /// <summary>
    /// Puts the best-record line into the top area at the stored best height, once per run, when the player comes
    /// within reach of a best worth marking. It scrolls with its area from then on.
    /// </summary>
    private void PlaceRecordLineWhenNear()
    {
        float remaining = ConstBestHeight - Height;
        if (ConstBestHeight <= RecordLineMinimumBest || remaining > RecordLineLookAhead || MakeRecordLineFlag)
        {
            return;
        }

        if (!BestRecordLineObject || !PlayerObject || GetLastArea() is not { } top)
        {
            Log.Error("GameManager: the record line needs its template, the player and an area");
            return;
        }

        float bodyHeight = PlayerObject!.BodyHeight;
        float playerY = PlayerObject.Transform.Position.Y;
        BestLineObject = SceneObject.Instantiate(BestRecordLineObject!, top.Transform);
        Vector3 at = top.Transform.Position;
        BestLineObject.Transform.Position = new Vector3(at.X, playerY + (remaining * bodyHeight), at.Z);
        MakeRecordLineFlag = true;
    }

    private AreaController? CreateArea(SceneObject? template)
    {
        if (template is null)
        {
            return null;
        }

        SceneObject instance = SceneObject.Instantiate(template, StageData!.Transform);
        if (instance.GetComponent<AreaController>() is { } area)
        {
            return area;
        }

        Log.Error($"GameManager: area template '{template.Name}' has no AreaController");
        SceneObject.Destroy(instance);
        return null;
    }

    /// <summary>
    /// Destroys every area of the run; the record line goes with its area. They are hidden at once: destroyed at
    /// the frame's end, they would still meet the character (and the end point) in the new run's first physics step.
    /// </summary>
    private void ClearGameObject()
    {
        if (AreaList is null)
        {
            return;
        }

        foreach (AreaController area in AreaList)
        {
            area.SceneObject.SetActive(false);
            SceneObject.Destroy(area.SceneObject);
        }

        AreaList.Clear();
    }
}
