/*
 * Wraps wall sets as one file and reads them through the JSON serializer, so a wrongly typed field
 * rejects the whole file, where WallObjectInfo's own reader would drop just that wall.
 */
using System.Text.Json.Nodes;
using mfw;

namespace QuokkaHops.Stage;

/// <summary>A file of wall sets: {"WallObjectList": [ wall sets ]}, read whole by field names.</summary>
public sealed class WallObjectInfoAssetData : AssetData
{
    public List<WallObjectInfo>? WallObjectList;

    /// <inheritdoc cref="MapObjectAssetData.FromJson"/>
    public static WallObjectInfoAssetData? FromJson(string json, string fileName)
    {
        WallObjectInfoAssetData? file = StageFileReader.Read<WallObjectInfoAssetData>(json, fileName);
        if (file is not null)
        {
            // Null sets have to go first, because the loop below dereferences each one.
            StageFileReader.DropNulls(file.WallObjectList, fileName, "WallObjectList");
            foreach (WallObjectInfo walls in file.WallObjectList ?? [])
            {
                StageFileReader.DropNulls(walls.WallInfoList, fileName, $"wall set {walls.Id}: WallInfoList");
            }
        }

        return file;
    }

    /// <summary>
    /// Goes back through text so the same by-name mapping and null removal apply; a failed read is
    /// logged under the class name and leaves the list null.
    /// </summary>
    public override void OnDeserialize(JsonObject? json) =>
        WallObjectList = json is null ? null : FromJson(json.ToJsonString(), nameof(WallObjectInfoAssetData))?.WallObjectList;
}
