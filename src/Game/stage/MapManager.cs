using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Stage;

/// <summary>
/// Builds the objects of a stage map from its records and tears them down again: the chef, ingredients, goal and bad
/// walls through <see cref="SetStageObject"/>, the walls in the stage's colour through <see cref="SetWallObject"/>.
/// The placed objects are its own until the next build of the same kind or a clear.
/// </summary>
public sealed class MapManager : Component
{
    /// <summary>The name of the wall material's colour property.</summary>
    public const string WallColorProperty = "Color_BA3F3FC2";

    public SceneObject? WallPrefab;

    public SceneObject? BadWallPrefab;

    public SceneObject? IngredientPrefab;

    public SceneObject? GoalPrefab;

    public SceneObject? PlayerPrefab;

    /// <summary>The placed map objects by tag; null until the first build.</summary>
    public Dictionary<string, List<SceneObject>>? StageObjectDataList { get; private set; }

    /// <summary>The placed walls; null until the first wall is placed.</summary>
    public List<SceneObject>? WallObjectList { get; private set; }

    public void init()
    {
    }

    /// <summary>
    /// Places the map's chef, ingredients, goal and bad walls under <paramref name="Parent"/> (or the scene's stage
    /// object), replacing the map placed before. Walls and unknown tags in the map are not placed here.
    /// </summary>
    public void SetStageObject(MapInfo info, Transform? Parent)
    {
        ArgumentNullException.ThrowIfNull(info);
        ClearStageObjectList();
        Transform? parent = Parent ?? StageDataObject();
        StageObjectDataList ??= [];
        foreach (StageObjectInfo record in info.StageObjectList ?? [])
        {
            if (!TemplateFor(record.tag, out SceneObject? template))
            {
                continue;
            }

            if (!template)
            {
                Log.Error($"MapManager: no template for '{record.tag}' to place it with");
                continue;
            }

            SceneObject placed = SceneObject.Instantiate(template!, parent);
            record.SetGameObjectData(placed);
            if (!StageObjectDataList.TryGetValue(record.tag, out List<SceneObject>? list))
            {
                list = [];
                StageObjectDataList.Add(record.tag, list);
            }

            list.Add(placed);
        }
    }

    /// <summary>Places the walls of <paramref name="info"/> in <paramref name="color"/>, replacing the walls placed before.</summary>
    public void SetWallObject(WallObjectInfo info, Color color, Transform? Parent)
    {
        ArgumentNullException.ThrowIfNull(info);
        ClearWallObjectList();
        Transform? parent = Parent ?? StageDataObject();
        if (!WallPrefab)
        {
            Log.Error("MapManager: no wall template to place walls with");
            return;
        }

        foreach (StageObjectInfo record in info.WallInfoList ?? [])
        {
            if (record.tag != StageTags.Wall)
            {
                continue;
            }

            SceneObject wall = SceneObject.Instantiate(WallPrefab!, parent);
            Paint(wall, color);
            record.SetGameObjectData(wall);
            (WallObjectList ??= []).Add(wall);
        }
    }

    /// <summary>Destroys the placed map objects at once.</summary>
    public void ClearStageObjectList()
    {
        if (StageObjectDataList is null)
        {
            return;
        }

        foreach (List<SceneObject> objects in StageObjectDataList.Values)
        {
            foreach (SceneObject obj in objects)
            {
                SceneObject.DestroyImmediate(obj);
            }
        }

        StageObjectDataList.Clear();
    }

    /// <summary>Destroys the placed walls at once.</summary>
    public void ClearWallObjectList()
    {
        if (WallObjectList is null)
        {
            return;
        }

        foreach (SceneObject wall in WallObjectList)
        {
            SceneObject.DestroyImmediate(wall);
        }

        WallObjectList.Clear();
    }

    /// <summary>How many objects of <paramref name="tag"/> are placed; 0 before any map was placed.</summary>
    public int GetObejctCount(string tag) =>
        StageObjectDataList is not null && StageObjectDataList.TryGetValue(tag, out List<SceneObject>? list) ? list.Count : 0;

    /// <summary>Every wall gets its own material, so painting one stage's walls leaves the template and other walls alone.</summary>
    private static void Paint(SceneObject wall, Color color)
    {
        MeshView? view = wall.GetComponentInChildren<MeshView>();
        if (view is null)
        {
            Log.Error($"MapManager: the wall template '{wall.Name}' has no mesh to colour");
            return;
        }

        view.Material = view.Material.Copy();
        if (!view.Material.SetColor(WallColorProperty, color))
        {
            Log.Error($"MapManager: the wall material has no colour property '{WallColorProperty}'");
        }
    }

    /// <summary>False for tags this builder does not place (walls, unknown kinds).</summary>
    private bool TemplateFor(string tag, out SceneObject? template)
    {
        template = tag switch
        {
            StageTags.Ingredients => IngredientPrefab,
            StageTags.Goal => GoalPrefab,
            StageTags.Chef => PlayerPrefab,
            StageTags.BadWall => BadWallPrefab,
            _ => null,
        };
        return tag is StageTags.Ingredients or StageTags.Goal or StageTags.Chef or StageTags.BadWall;
    }

    /// <summary>The scene's object that holds the stage, found by name among its roots.</summary>
    private Transform? StageDataObject()
    {
        foreach (SceneObject root in SceneObject.Scene?.Roots ?? [])
        {
            if (root.Name == gameGlobal.CustomStage_MainObjectName)
            {
                return root.Transform;
            }
        }

        Log.Warning("MapManager: no StageData object in the scene; the map is placed at the top level");
        return null;
    }
}
