using mfw;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Stage;

/// <summary>
/// The data files the stage records come from, each a JSON array of records keyed by their "Id": shipped under
/// "Data/" and brought up to date from the content server like every data file.
/// </summary>
public static class StageTables
{
    /// <summary>The stages (<see cref="StageMetaData"/>).</summary>
    public const string StageMetaFile = "stage_meta";

    /// <summary>The maps (<see cref="MapInfo"/>): chefs, goals, bad walls, and the ingredient maps.</summary>
    public const string MapFile = "map_info";

    /// <summary>The wall sets (<see cref="WallObjectInfo"/>), one per map, under the map's id.</summary>
    public const string WallFile = "wall_info";

    public const string IdColumn = "Id";

    /// <summary>Loads the three tables (the newest copy of each), then logs what could not be read in them.</summary>
    public static async Task LoadAll()
    {
        await AssetManager.LoadCurrent<StageMetaData>(StageMetaFile, IdColumn);
        await AssetManager.LoadCurrent<MapInfo>(MapFile, IdColumn);
        await AssetManager.LoadCurrent<WallObjectInfo>(WallFile, IdColumn);
        foreach (MapInfo map in AssetManager.GetDatas<MapInfo>())
        {
            LogProblems(MapFile, map.Id, map.ReadProblems);
        }

        foreach (WallObjectInfo walls in AssetManager.GetDatas<WallObjectInfo>())
        {
            LogProblems(WallFile, walls.Id, walls.ReadProblems);
        }
    }

    private static void LogProblems(string file, int id, List<string> problems)
    {
        foreach (string problem in problems)
        {
            Log.Error($"stage data '{file}', record Id {id}: {problem}");
        }
    }
}
