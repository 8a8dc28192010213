using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Stage;

/// <summary>The placed objects of one stage map, by id.</summary>
public sealed class MapInfo : AssetData
{
    public int Id;

    public List<StageObjectInfo>? StageObjectList;

    public MapInfo()
    {
    }

    /// <summary>Captures placed objects by tag, listing walls, ingredients, goals, bad walls and chefs in that order.</summary>
    public MapInfo(IReadOnlyDictionary<string, List<SceneObject>> objectsByTag)
    {
        ArgumentNullException.ThrowIfNull(objectsByTag);
        StageObjectList ??= [];
        foreach (string tag in StageTags.MapCaptureOrder)
        {
            if (objectsByTag.TryGetValue(tag, out List<SceneObject>? objects) && GetStageObjectInfoList(objects) is { } records)
            {
                StageObjectList.AddRange(records);
            }
        }
    }

    /// <summary>What could not be read when the record was read from a data file: objects left out, and why.</summary>
    [JsonIgnore]
    public List<string> ReadProblems { get; } = [];

    public List<StageObjectInfo>? GetStageObjectInfoList(IReadOnlyList<SceneObject>? objects) => StageObjectInfo.Capture(objects);

    public override void OnDeserialize(JsonObject? json)
    {
        ReadProblems.Clear();
        Id = RecordValues.Int(json, "Id");
        StageObjectList = StageObjectInfo.ReadList(json, "StageObjectList", ReadProblems);
    }
}
