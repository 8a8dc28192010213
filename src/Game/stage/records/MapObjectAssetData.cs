using System.Text.Json.Nodes;
using mfw;

namespace QuokkaHops.Stage;

/// <summary>A file of maps: {"MapObjectList": [ maps ]}, read whole by field names.</summary>
public sealed class MapObjectAssetData : AssetData
{
    public List<MapInfo>? MapObjectList;

    /// <summary>
    /// Reads a map file's text. Null (logged with <paramref name="fileName"/>) when it is not JSON of this shape; null
    /// maps and null objects are left out (logged with the file and where).
    /// </summary>
    public static MapObjectAssetData? FromJson(string json, string fileName)
    {
        MapObjectAssetData? file = StageFileReader.Read<MapObjectAssetData>(json, fileName);
        if (file is not null)
        {
            StageFileReader.DropNulls(file.MapObjectList, fileName, "MapObjectList");
            foreach (MapInfo map in file.MapObjectList ?? [])
            {
                StageFileReader.DropNulls(map.StageObjectList, fileName, $"map {map.Id}: StageObjectList");
            }
        }

        return file;
    }

    public override void OnDeserialize(JsonObject? json) =>
        MapObjectList = json is null ? null : FromJson(json.ToJsonString(), nameof(MapObjectAssetData))?.MapObjectList;
}
