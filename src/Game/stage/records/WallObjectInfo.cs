/*
 * Holds one map's walls as records, filled either by capturing placed objects or by reading a JSON
 * record in which an unreadable wall is left out and noted in ReadProblems.
 */
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Stage;

/// <summary>The walls of one stage map, by id.</summary>
public sealed class WallObjectInfo : AssetData
{
    public int Id;

    public List<StageObjectInfo>? WallInfoList;

    public WallObjectInfo()
    {
    }

    /// <summary>Captures placed walls in order.</summary>
    public WallObjectInfo(IReadOnlyList<SceneObject> walls)
    {
        WallInfoList ??= [];
        // Capture gives null for no walls, so the empty list made above stays and WallInfoList is
        // not null after a capture.
        if (GetStageObjectInfoList(walls) is { } records)
        {
            WallInfoList.AddRange(records);
        }
    }

    /// <inheritdoc cref="MapInfo.ReadProblems"/>
    [JsonIgnore]
    public List<string> ReadProblems { get; } = [];

    public List<StageObjectInfo>? GetStageObjectInfoList(IReadOnlyList<SceneObject>? objects) => StageObjectInfo.Capture(objects);

    public override void OnDeserialize(JsonObject? json)
    {
        // ReadList only appends, so without this a second read into the same record would repeat
        // the earlier problems.
        ReadProblems.Clear();
        Id = RecordValues.Int(json, "Id");
        WallInfoList = StageObjectInfo.ReadList(json, "WallInfoList", ReadProblems);
    }
}
