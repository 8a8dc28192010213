using System.Text.Json.Nodes;
using mfw;

namespace QuokkaHops.Stage;

/// <summary>One stage: its maps, colours, rank thresholds and attempts, and the stage after it.</summary>
public sealed class StageMetaData : AssetData
{
    public int Id;

    /// <summary>Id of the stage's <see cref="MapInfo"/>; its walls are the <see cref="WallObjectInfo"/> of the same id.</summary>
    public int MapId;

    /// <summary>Id of the <see cref="MapInfo"/> holding the stage's ingredients.</summary>
    public int IngredientsMapId;

    /// <summary>Background colour as hexadecimal text (see <see cref="UtilClass.hexToColor"/>).</summary>
    public string BgColor = string.Empty;

    public string WallColor = string.Empty;

    /// <summary>Ingredients needed for the first rank.</summary>
    public int Rank1RequireValue;

    /// <summary>Ingredients needed for the second star.</summary>
    public int Rank2RequireValue;

    /// <summary>Ingredients needed for the third star.</summary>
    public int Rank3RequireValue;

    public int AttemptCount;

    public int IngredientMaxCount;

    public int NextStageId;

    public override void OnDeserialize(JsonObject? json)
    {
        Id = RecordValues.Int(json, "Id");
        MapId = RecordValues.Int(json, "MapId");
        IngredientsMapId = RecordValues.Int(json, "IngredientsMapId");
        BgColor = RecordValues.Text(json, "BgColor");
        WallColor = RecordValues.Text(json, "WallColor");
        Rank1RequireValue = RecordValues.Int(json, "Rank1RequireValue");
        Rank2RequireValue = RecordValues.Int(json, "Rank2RequireValue");
        Rank3RequireValue = RecordValues.Int(json, "Rank3RequireValue");
        AttemptCount = RecordValues.Int(json, "AttemptCount");
        IngredientMaxCount = RecordValues.Int(json, "IngredientMaxCount");
        NextStageId = RecordValues.Int(json, "NextStageId");
    }
}
