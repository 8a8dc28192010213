/*
 * Checks how stage data is read: truncated coordinates, hex colours, and the JSON records of
 * stages, maps and walls. Most record tests parse a snippet with Parse and hand the node to the
 * record's own reader, while the last one passes raw text and a file name to the file readers.
 * Failures take two forms: a wrong type in a stage record throws, but a bad entry in a map's
 * object list is dropped and noted so that the rest of the map survives.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using mfw;
using QuokkaHops.Stage;

namespace QuokkaHops.Game.Tests.Stage;

public sealed class StageRecordTests
{
    /// <summary>
    /// -1.2345 becomes floor(-123.45) / 100 = -1.24, further from zero. Plain flooring is not
    /// enough: 89.99999 would end as 89.99, and 0.29f, held as slightly less than 0.29, could drop
    /// to 0.28, so values a hair below a hundredth must count as that hundredth.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 1.23f)]
    [InlineData(-0.001f, -0.01f)]
    [InlineData(5f, 5f)]
    [InlineData(0.29f, 0.29f)]
    [InlineData(-2.8f, -2.8f)]
    [InlineData(89.99999f, 90f)]
    [InlineData(-1.2345f, -1.24f)]
    public void Captured_values_are_truncated_toward_minus_infinity_to_two_decimals_and_stored_hundredths_stay(float input, float stored)
    {
        Assert.Equal(stored, UtilClass.Inst.FloorFloat(input, 2));
        // Building a JVector3 truncates in the same way, so GetVector returns the stored values
        // and not the input.
        Assert.Equal(new Vector3(stored, stored, 0f), new JVector3(new Vector3(input, input, 0f)).GetVector());
    }

    [Theory]
    [InlineData("#FF8000")]
    [InlineData("FF8000CC")]
    [InlineData("0xFF8000")]
    public void Hex_colours_read_red_green_blue_with_or_without_alpha_and_always_the_faint_alpha(string hex)
    {
        QuokkaHops.Engine.Rendering.Color colour = UtilClass.Inst.hexToColor(hex);

        Assert.Equal(1f, colour.R, 3);
        // 80 in hex is 128, and 128 / 255 = 0.502.
        Assert.Equal(0.502f, colour.G, 3);
        Assert.Equal(0f, colour.B, 3);
        // The CC of the second case would be 204 / 255 = 0.8, but the alpha digits do not reach
        // the result. Code that needs a solid colour has to set alpha itself.
        Assert.Equal(0.039f, colour.A, 3);
    }

    /// <summary>
    /// The cases are four digits, seven digits, a bad colour digit, bad alpha digits and no text.
    /// FF8000ZZ shows that the alpha pair must be valid hex even though its value is not used.
    /// </summary>
    [Theory]
    [InlineData("#FF80")]
    [InlineData("FF8000C")]
    [InlineData("#GG8000")]
    [InlineData("FF8000ZZ")]
    [InlineData("")]
    public void Text_that_is_not_six_or_eight_hex_digits_is_refused_naming_it(string hex)
    {
        FormatException e = Assert.Throws<FormatException>(() => UtilClass.Inst.hexToColor(hex));
        Assert.Contains($"'{hex}'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_keys_give_defaults_and_a_record_without_movement_reads_as_still()
    {
        var stage = new StageMetaData();
        stage.DeserializeFromJson(Parse("""{ "Id": 4 }"""));
        var placed = new StageObjectInfo();
        placed.OnDeserialize(Parse("""{ "tag": "Goal", "position": { "x": 2 } }"""));

        // Missing numbers read as 0 and missing texts as empty, not null.
        Assert.Equal((4, 0, 0, "", ""), (stage.Id, stage.MapId, stage.NextStageId, stage.BgColor, stage.WallColor));
        Assert.Equal("Goal", placed.tag);
        // Missing coordinates read as 0, while a missing nested object such as scale stays null
        // and has to be checked for by its users.
        Assert.Equal(new Vector3(2, 0, 0), placed.position!.GetVector());
        Assert.Null(placed.scale);
        Assert.Null(placed.MoveMentInfo);
    }

    /// <summary>
    /// Values are not converted: a number in quotes is refused, and 10.5 is not rounded to fit.
    /// </summary>
    [Theory]
    [InlineData("""{ "Id": 1, "MapId": "101" }""", "'MapId' is the text \"101\", not a number")]
    [InlineData("""{ "Id": 1, "MapId": 10.5 }""", "'MapId' is the number 10.5, not a whole number")]
    [InlineData("""{ "Id": 1, "BgColor": 7 }""", "'BgColor' is the number 7, not a text")]
    public void A_stage_with_a_wrong_type_fails_naming_the_key(string json, string message)
    {
        InvalidDataException e = Assert.Throws<InvalidDataException>(() => new StageMetaData().OnDeserialize(Parse(json)));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_map_leaves_out_null_and_unreadable_objects_and_says_which_and_why()
    {
        var map = new MapInfo();
        map.OnDeserialize(Parse("""
            { "Id": 7, "StageObjectList": [
              { "tag": "Chef" },
              null,
              { "tag": "Goal", "position": { "x": "left" } },
              3,
              { "tag": "Goal", "scale": [1, 1, 1] },
              { "tag": "Ingredients" } ] }
            """));

        // The readable objects keep their order and close up the gaps: Ingredients moves from
        // index 5 to 1. The indexes in ReadProblems still count positions in the JSON, so they can
        // be looked up in the source text.
        Assert.Equal(["Chef", "Ingredients"], map.StageObjectList!.Select(o => o.tag));
        Assert.Equal(
            [
                "'StageObjectList'[1] is null, not an object; left out",
                "'StageObjectList'[2] left out: 'x' is the text \"left\", not a number",
                "'StageObjectList'[3] is Number, not an object; left out",
                "'StageObjectList'[4] left out: 'scale' is an array, not an object",
            ],
            map.ReadProblems);
    }

    [Fact]
    public void A_map_file_that_is_not_readable_is_logged_with_the_file_and_where()
    {
        using var game = new GameFixture(openStartScene: false);

        // Text that cannot be read as a whole gives null and a log line, not an exception. A null
        // entry, as in holes.json, costs only that entry.
        Assert.Null(MapObjectAssetData.FromJson("{ not json", "maps.json"));
        Assert.Null(WallObjectInfoAssetData.FromJson("""{ "WallObjectList": [ { "Id": "seven" } ] }""", "walls.json"));
        MapObjectAssetData file = MapObjectAssetData.FromJson("""{ "MapObjectList": [ null, { "Id": 3, "StageObjectList": [ { "tag": "Chef" }, null ] } ] }""", "holes.json")!;

        Assert.Contains(GameFixture.Lines, l => l.StartsWith("stage file 'maps.json': not readable at $", StringComparison.Ordinal));
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("stage file 'walls.json': not readable at $.WallObjectList[0].Id", StringComparison.Ordinal));
        // With the null map gone, map 3 is at index 0. Its own hole is therefore logged under the
        // map's Id, which does not shift.
        Assert.Equal(3, Assert.Single(file.MapObjectList!).Id);
        Assert.Single(file.MapObjectList![0].StageObjectList!);
        Assert.Contains("stage file 'holes.json': MapObjectList[0] is null; left out", GameFixture.Lines);
        Assert.Contains("stage file 'holes.json': map 3: StageObjectList[1] is null; left out", GameFixture.Lines);
    }

    /// <summary>
    /// The snippet must be a JSON object; an array or a bare number fails the cast.
    /// </summary>
    private static JsonObject Parse(string json) => (JsonObject)JsonNode.Parse(json)!;
}
