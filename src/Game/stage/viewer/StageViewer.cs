using System.Globalization;
using System.Numerics;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Stage;

/// <summary>
/// The stage viewer: loads the stage tables, builds one stage's map, ingredients and walls in the stage's colours on
/// its background, lets the moving pieces move, and frames the whole map with the camera. N (or the Next button)
/// shows the stage's next stage; after the last one it starts again at the first. C captures the placed objects
/// into records and saves them as a map file and a wall file.
/// </summary>
public sealed class StageViewer : Component
{
    /// <summary>The scene that holds the viewer.</summary>
    public const string SceneName = "stage";

    /// <summary>The background when a stage's colour cannot be read.</summary>
    private static readonly Color s_fallbackBackground = new(0.17f, 0.18f, 0.24f);

    /// <summary>Builds the stage's map and walls.</summary>
    public MapManager? mapBuilder;

    /// <summary>Builds the stage's ingredients (a map of its own, so both stay placed).</summary>
    public MapManager? ingredientBuilder;

    public Camera? viewCamera;

    /// <summary>Where the stage's objects are placed.</summary>
    public SceneObject? stageRoot;

    public Label? titleLabel;

    public Label? infoLabel;

    /// <summary>How much room around the map the camera leaves, as a share of the map's size.</summary>
    public float framingMargin = 0.05f;

    /// <summary>Share of the screen's height at the top kept for the title and at the bottom for the hint.</summary>
    public float topBand = 0.13f;

    public float bottomBand = 0.1f;

    private readonly List<MeshView> _views = [];
    private bool _loaded;
    private float _framedAspect;

    /// <summary>The stage on show, or null while loading or when the wanted one does not exist.</summary>
    public StageMetaData? Current { get; private set; }

    /// <summary>Shows the next stage (the N key and the Next button).</summary>
    public void OnClickNextStage()
    {
        if (!_loaded)
        {
            return;
        }

        List<StageMetaData> stages = AssetManager.GetDatas<StageMetaData>();
        if (stages.Count == 0)
        {
            return;
        }

        int next = Current?.NextStageId ?? 0;
        if (!AssetManager.HasData<StageMetaData>(next))
        {
            Log.Info($"stage viewer: {(Current is null ? "no stage on show" : $"stage {Current.Id} is the last")}; back to stage {stages[0].Id}");
            next = stages[0].Id;
        }

        ShowStage(next);
    }

    /// <summary>Builds stage <paramref name="id"/>; an unknown id is reported on screen and in the log with the known ids.</summary>
    public void ShowStage(int id)
    {
        if (!AssetManager.HasData<StageMetaData>(id))
        {
            string known = string.Join(", ", AssetManager.GetDatas<StageMetaData>().Select(static s => s.Id.ToString(CultureInfo.InvariantCulture)));
            string message = known.Length == 0
                ? $"--stage {id}: there is no stage {id}; the table '{StageTables.StageMetaFile}' has no stages"
                : $"--stage {id}: there is no stage {id}; the known stages are {known}";
            Log.Error(message);
            Clear();
            Current = null;
            SetTexts($"No stage {id}", known.Length == 0 ? "No stages could be read." : $"Known stages: {known}\nN  show stage {AssetManager.GetDatas<StageMetaData>()[0].Id}");
            return;
        }

        StageMetaData stage = AssetManager.GetData<StageMetaData>(id)!;
        Current = stage;
        Build(stage);
        SetTexts(
            string.Format(CultureInfo.InvariantCulture, "Stage {0}", stage.Id),
            string.Format(
                CultureInfo.InvariantCulture,
                "{0} ingredients · stars at {1} / {2} / {3} · {4} attempts",
                stage.IngredientMaxCount,
                stage.Rank1RequireValue,
                stage.Rank2RequireValue,
                stage.Rank3RequireValue,
                stage.AttemptCount));
        Log.Info($"stage viewer: stage {stage.Id} (map {stage.MapId}, ingredients {stage.IngredientsMapId}) built");
    }

    /// <summary>
    /// Captures what is placed now (moving pieces where they are) into records and writes them, off the frame loop, as
    /// "stage_{id}_maps.json" and "stage_{id}_walls.json" under the data folder's "stage-captures". Null when nothing
    /// is on show; otherwise the task of the writes.
    /// </summary>
    public Task? CaptureStage()
    {
        if (Current is not { } stage || mapBuilder?.StageObjectDataList is null)
        {
            return null;
        }

        var maps = new MapObjectAssetData
        {
            MapObjectList =
            [
                new MapInfo(mapBuilder.StageObjectDataList) { Id = stage.MapId },
                new MapInfo(ingredientBuilder?.StageObjectDataList ?? []) { Id = stage.IngredientsMapId },
            ],
        };
        var walls = new WallObjectInfoAssetData { WallObjectList = [new WallObjectInfo(mapBuilder.WallObjectList ?? []) { Id = stage.MapId }] };
        string folder = System.IO.Path.Combine(Runtime.Current.Folders.Data, "stage-captures");
        string mapPath = System.IO.Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "stage_{0}_maps.json", stage.Id));
        string wallPath = System.IO.Path.Combine(folder, string.Format(CultureInfo.InvariantCulture, "stage_{0}_walls.json", stage.Id));
        (string mapText, string wallText) = (maps.ToString(), walls.ToString());
        return Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(folder);
                TextFiles.WriteReplacing(mapPath, mapText);
                TextFiles.WriteReplacing(wallPath, wallText);
                Log.Info($"stage viewer: stage {stage.Id} captured to {mapPath} and {wallPath}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"stage viewer: the capture of stage {stage.Id} could not be saved in {folder}: {e.Message}");
            }
        });
    }

    protected override void OnFirstFrame()
    {
        AssetManager.Init(LoadingScene.LOCAL_DATA_PATH, LoadingScene.ContentDataUrl);
        SetTexts("Loading...", string.Empty);
        _ = LoadAndShow();
    }

    protected override void OnFrame()
    {
        if (Input.WasKeyPressed(Key.N))
        {
            OnClickNextStage();
        }

        if (Input.WasKeyPressed(Key.C))
        {
            _ = CaptureStage();
        }

        // A resized window changes the shape of the view: frame the map again.
        if (Current is not null && viewCamera && viewCamera!.Aspect != _framedAspect)
        {
            FrameCamera();
        }
    }

    private async Task LoadAndShow()
    {
        try
        {
            await StageTables.LoadAll();
        }
        catch (Exception e)
        {
            Log.Error("stage viewer: the stage tables could not be loaded: " + e);
        }

        if (!IsAlive)
        {
            return;
        }

        _loaded = true;
        ShowStage(AppConfig.Current.StageId ?? AssetManager.GetDatas<StageMetaData>().FirstOrDefault()?.Id ?? 0);
    }

    private void Build(StageMetaData stage)
    {
        Transform? parent = stageRoot ? stageRoot!.Transform : null;
        if (viewCamera)
        {
            viewCamera!.Background = ColourOf(stage, "BgColor", stage.BgColor) ?? s_fallbackBackground;
        }

        if (Table<MapInfo>(stage, StageTables.MapFile, stage.MapId) is { } map)
        {
            mapBuilder?.SetStageObject(map, parent);
        }
        else
        {
            mapBuilder?.ClearStageObjectList();
        }

        if (Table<MapInfo>(stage, StageTables.MapFile, stage.IngredientsMapId) is { } ingredients)
        {
            ingredientBuilder?.SetStageObject(ingredients, parent);
        }
        else
        {
            ingredientBuilder?.ClearStageObjectList();
        }

        if (Table<WallObjectInfo>(stage, StageTables.WallFile, stage.MapId) is { } walls)
        {
            Color wallColour = ColourOf(stage, "WallColor", stage.WallColor) ?? Color.Gray;
            mapBuilder?.SetWallObject(walls, wallColour, parent);
        }
        else
        {
            mapBuilder?.ClearWallObjectList();
        }

        FrameCamera();
    }

    private void Clear()
    {
        mapBuilder?.ClearStageObjectList();
        mapBuilder?.ClearWallObjectList();
        ingredientBuilder?.ClearStageObjectList();
    }

    private static T? Table<T>(StageMetaData stage, string file, int id)
        where T : mfw.AssetData
    {
        if (AssetManager.HasData<T>(id))
        {
            return AssetManager.GetData<T>(id);
        }

        Log.Error($"stage {stage.Id}: '{file}' has no record with Id {id}; nothing of it is shown");
        return null;
    }

    /// <summary>
    /// The stage colour, opaque: the conversion always gives a faint alpha, and backgrounds and walls are solid.
    /// Null (logged with the stage and the key) when the text is not a colour.
    /// </summary>
    private static Color? ColourOf(StageMetaData stage, string key, string hex)
    {
        try
        {
            return UtilClass.Inst.hexToColor(hex).WithAlpha(1f);
        }
        catch (FormatException e)
        {
            Log.Error($"stage data '{StageTables.StageMetaFile}', record Id {stage.Id}: {key}: {e.Message}");
            return null;
        }
    }

    /// <summary>Points the camera at the middle of everything placed, far enough back to see it all, moving pieces' whole paths included.</summary>
    private void FrameCamera()
    {
        if (!viewCamera || !stageRoot)
        {
            return;
        }

        _views.Clear();
        stageRoot!.GetComponentsInChildren(_views);
        if (_views.Count == 0)
        {
            return;
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (MeshView view in _views)
        {
            BoundingBox box = view.RenderBounds;
            (Vector3 toStart, Vector3 toEnd) = TravelOf(view.SceneObject);
            min = Vector3.Min(min, Vector3.Min(box.Min, Vector3.Min(box.Min + toStart, box.Min + toEnd)));
            max = Vector3.Max(max, Vector3.Max(box.Max, Vector3.Max(box.Max + toStart, box.Max + toEnd)));
        }

        Camera camera = viewCamera!;
        Vector3 size = (max - min) * (1f + (2f * framingMargin));
        float tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Rotations.Deg2Rad);
        float mapShare = 1f - topBand - bottomBand;
        float distance = MathF.Max(size.Y / (2f * tanHalf * mapShare), size.X / (2f * tanHalf * camera.Aspect));
        Vector3 centre = (min + max) * 0.5f;

        // The map sits between the title band and the hint band: shift the view by half their difference.
        float shift = (topBand - bottomBand) * tanHalf * distance;
        camera.Transform.Position = new Vector3(centre.X, centre.Y + shift, min.Z - distance);
        camera.Transform.Rotation = Quaternion.Identity;
        _framedAspect = camera.Aspect;
    }

    /// <summary>
    /// How far a moving piece (or the piece it belongs to) is from the two ends of its path, in world space; zero for
    /// a piece that stays.
    /// </summary>
    private static (Vector3 ToStart, Vector3 ToEnd) TravelOf(SceneObject obj)
    {
        MoveIngameLiner? liner = obj.GetComponentInParent<MoveIngameLiner>();
        if (liner is null || liner.ReachTime <= 0f)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Transform moving = liner.Transform;
        return (World(moving, liner.StartPosition - moving.LocalPosition), World(moving, liner.EndPosition - moving.LocalPosition));
    }

    private static Vector3 World(Transform moving, Vector3 localOffset) =>
        moving.Parent is null ? localOffset : moving.Parent.TransformDirection(localOffset);

    private void SetTexts(string title, string info)
    {
        if (titleLabel)
        {
            titleLabel!.Text = title;
        }

        if (infoLabel)
        {
            infoLabel!.Text = info;
        }
    }
}
