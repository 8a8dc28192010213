/*
 * Checks the way between scene objects and map records in both directions, and the movement that a
 * record can give a piece. MapInfo and WallObjectInfo capture placed objects and travel as JSON;
 * MapManager builds objects from them again and keeps the results in StageObjectDataList and
 * WallObjectList. Pieces and walls are separate sets with separate build calls. Movement tests
 * step the fixture's frames and compare positions.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Stage;

namespace QuokkaHops.Game.Tests.Stage;

public sealed class MapBuilderTests : IDisposable
{
    private readonly MapBuilderRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// With true, the records travel inside their asset data lists, as in a whole file; with false,
    /// each record is written and read on its own.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Placed_objects_captured_written_read_and_built_again_capture_the_same_records(bool wholeFile)
    {
        SceneObject mover = rig.Place("BadWall", new Vector3(0, 0.1f, 0), new Vector3(1.4f, 0.5f, 1), Vector3.Zero);
        // One BadWall moves and the other stands still, so the round trip covers start, end and
        // reach time as well as a record without movement.
        mover.GetComponent<MoveIngameLiner>()!.SetMoveMent(new Vector3(-2.8f, 0.1f, 0), new Vector3(2.8f, 0.1f, 0), 2.5f);
        var byTag = new Dictionary<string, List<SceneObject>>
        {
            [StageTags.Chef] = [rig.Place("Chef", new Vector3(-3.3f, -5.9f, 0), Vector3.One, Vector3.Zero)],
            [StageTags.Goal] = [rig.Place("Goal", new Vector3(3.2f, 2.9f, 0), new Vector3(1.2f), new Vector3(0, 0, 15))],
            [StageTags.BadWall] = [mover, rig.Place("BadWall", new Vector3(1.8f, -6.25f, 0.004f), new Vector3(2.6f, 0.5f, 1), Vector3.Zero)],
            [StageTags.Ingredients] = [rig.Place("Ingredient", new Vector3(-1.239f, 0.29f, 0), Vector3.One, Vector3.Zero)],
        };
        List<SceneObject> walls =
        [
            rig.Place("Wall", new Vector3(-5, 0, 0), new Vector3(1, 15, 1), Vector3.Zero),
            rig.Place("Wall", new Vector3(3.6f, -2.6f, 0), new Vector3(1.8f, 0.5f, 1), new Vector3(0, 0, 35)),
        ];
        MapInfo map = new(byTag) { Id = 101 };
        WallObjectInfo wallSet = new(walls) { Id = 101 };

        (MapInfo mapRead, WallObjectInfo wallsRead) = wholeFile
            ? (MapObjectAssetData.FromJson(new MapObjectAssetData { MapObjectList = [map] }.ToString(), "maps")!.MapObjectList![0],
               WallObjectInfoAssetData.FromJson(new WallObjectInfoAssetData { WallObjectList = [wallSet] }.ToString(), "walls")!.WallObjectList![0])
            : (Row<MapInfo>(map.ToString()), Row<WallObjectInfo>(wallSet.ToString()));
        // The originals have served their purpose once captured. Removing them makes sure that the
        // second capture can only describe objects the builder made.
        foreach (SceneObject placed in byTag.Values.SelectMany(l => l).Concat(walls))
        {
            SceneObject.DestroyImmediate(placed);
        }

        rig.Builder.SetStageObject(mapRead, null);
        rig.Builder.SetWallObject(wallsRead, Color.Green, null);
        MapInfo again = new(rig.Builder.StageObjectDataList!);
        WallObjectInfo wallsAgain = new(rig.Builder.WallObjectList!);

        Assert.Equal(101, mapRead.Id);
        // Capture puts the tags in an order of its own: the dictionary above was filled with Chef
        // first and Ingredients last.
        Assert.Equal(["Ingredients", "Goal", "BadWall", "BadWall", "Chef"], map.StageObjectList!.Select(o => o.tag));
        AssertSame(map.StageObjectList!, again.StageObjectList!);
        AssertSame(wallSet.WallInfoList!, wallsAgain.WallInfoList!);
        // Positions are rounded to two decimals on capture, so -1.239 becomes -1.24.
        Assert.Equal(new Vector3(-1.24f, 0.29f, 0), map.StageObjectList![0].position!.GetVector());
        // Built pieces and walls must hang directly under StageData, not under the builder.
        Assert.All(rig.Builder.StageObjectDataList!.Values.SelectMany(l => l).Concat(rig.Builder.WallObjectList!), o => Assert.Same(rig.StageData.Transform, o.Transform.Parent));
    }

    [Fact]
    public void The_map_places_only_its_pieces_the_walls_come_from_the_wall_set_in_their_colour_and_a_second_map_replaces_the_first()
    {
        // Counting before any map has been built gives 0 instead of failing on a missing list.
        Assert.Equal(0, rig.Builder.GetObejctCount(StageTags.Chef));
        // The entries carry only a tag, so the build must cope with records that lack a pose. The
        // Wall entry is ignored although a wall prefab is set, and Spike, for which the rig sets
        // no prefab, must not stop the build.
        MapInfo first = Map("""[ { "tag": "Wall" }, { "tag": "Chef" }, { "tag": "Goal" }, { "tag": "Spike" } ]""");
        rig.Builder.SetStageObject(first, null);
        // Copies the references now, because the next SetStageObject replaces the map's pieces and
        // the test still has to ask the old ones whether they are alive.
        List<SceneObject> firstPlaced = [.. rig.Builder.StageObjectDataList!.Values.SelectMany(l => l)];

        Assert.Equal((1, 1, 0), (rig.Builder.GetObejctCount(StageTags.Chef), rig.Builder.GetObejctCount(StageTags.Goal), rig.Builder.GetObejctCount(StageTags.Wall)));

        rig.Builder.SetStageObject(Map("""[ { "tag": "Ingredients" }, { "tag": "Ingredients" }, { "tag": "BadWall" } ]"""), null);

        Assert.All(firstPlaced, o => Assert.False(o.IsAlive));
        Assert.Equal((0, 2, 1), (rig.Builder.GetObejctCount(StageTags.Chef), rig.Builder.GetObejctCount(StageTags.Ingredients), rig.Builder.GetObejctCount(StageTags.BadWall)));

        var walls = new WallObjectInfo();
        // A wall set accepts only walls: of its three entries the Chef is skipped, which leaves
        // two.
        walls.OnDeserialize((JsonObject)JsonNode.Parse("""{ "Id": 1, "WallInfoList": [ { "tag": "Wall" }, { "tag": "Chef" }, { "tag": "Wall" } ] }""")!);
        var colour = new Color(0.2f, 0.4f, 0.6f);
        rig.Builder.SetWallObject(walls, colour, null);

        Assert.Equal(2, rig.Builder.WallObjectList!.Count);
        Assert.All(rig.Builder.WallObjectList!, w => Assert.Equal(colour, w.GetComponent<MeshView>()!.Material.Color));
        // Colouring must touch the built walls only. If the template's material changed too, the
        // colour would leak into walls copied from it later.
        Assert.NotEqual(colour, MapBuilderRig.Template("Wall").GetComponent<MeshView>()!.Material.Color);
        Assert.Equal(MapManager.WallColorProperty, MapBuilderRig.Template("Wall").GetComponent<MeshView>()!.Material.ColorProperty);
    }

    [Fact]
    public void A_movement_goes_there_in_its_reach_time_and_back_on_game_time_and_stops_and_starts_again()
    {
        SceneObject piece = rig.Place("Ingredient", Vector3.Zero, Vector3.One, Vector3.Zero);
        MoveIngameLiner liner = piece.GetComponent<MoveIngameLiner>()!;
        liner.SetMoveMent(Vector3.Zero, new Vector3(0, 3, 0), 2f);

        // The first frame shows the start; each later one moves it on by 1/30 s.
        rig.Game.Frames(61);
        // 61 frames make 60 steps of 1/30 s, which is the full 2 s reach time, so the piece stands
        // at the far end.
        AssertNear(new Vector3(0, 3, 0), piece.Transform.LocalPosition);
        rig.Game.Frames(30);
        // One second of the way back covers half of the 3 units; the next second completes the
        // cycle at the start.
        AssertNear(new Vector3(0, 1.5f, 0), piece.Transform.LocalPosition);
        rig.Game.Frames(30);
        AssertNear(Vector3.Zero, piece.Transform.LocalPosition);

        // Movement follows scaled game time, so at scale 0 the frames pass without a step. The
        // scale is static and has to return to 1 before the test goes on.
        Time.TimeScale = 0f;
        rig.Game.Frames(15);
        AssertNear(Vector3.Zero, piece.Transform.LocalPosition);
        Time.TimeScale = 1f;

        // Half a second brings the piece to about y = 0.75, so the stop happens in mid-path, where
        // any further step would show.
        rig.Game.Frames(15);
        liner.StopMoveMent();
        Vector3 stopped = piece.Transform.LocalPosition;
        rig.Game.Frames(20);
        Assert.Equal(stopped, piece.Transform.LocalPosition);

        liner.ContinueMoveMent();
        rig.Game.Frames(1);
        // Continuing does not resume from the stopped position: the next frame shows the start
        // again, and 60 more reach the end.
        AssertNear(Vector3.Zero, piece.Transform.LocalPosition);
        rig.Game.Frames(60);
        AssertNear(new Vector3(0, 3, 0), piece.Transform.LocalPosition);
    }

    [Fact]
    public void A_still_record_needs_no_movement_component_but_a_moving_one_does()
    {
        var still = new SceneObject("Still");
        // An empty MoveMentInfo means no movement, so the pose is applied and no missing component
        // is reported.
        var record = new StageObjectInfo { position = new JVector3(2f), MoveMentInfo = new MoveMentInfo() };
        record.SetGameObjectData(still);
        Assert.Equal(new Vector3(2f), still.Transform.LocalPosition);
        Assert.DoesNotContain("MoveMent Component is Null", GameFixture.Lines);

        record.MoveMentInfo = new MoveMentInfo { ReachTime = 1f, StartPos = new JVector3(1f), EndPos = new JVector3(3f) };
        record.SetGameObjectData(still);
        // The same object now gets a real movement but has no MoveIngameLiner, which is logged
        // instead of thrown.
        Assert.Equal("MoveMent Component is Null", GameFixture.Lines[^1]);

        SceneObject withLiner = rig.Place("Goal", Vector3.Zero, Vector3.One, Vector3.Zero);
        record.SetGameObjectData(withLiner);
        // The movement's start wins over the record's own position: the piece stands at 1, not at
        // 2.
        Assert.Equal(new Vector3(1f), withLiner.Transform.LocalPosition);
        Assert.Equal(1f, withLiner.GetComponent<MoveIngameLiner>()!.ReachTime);
    }

    private static MapInfo Map(string objects)
    {
        var map = new MapInfo();
        // With two dollar signs only double braces are filled in, so the single braces stay
        // literal JSON.
        map.OnDeserialize((JsonObject)JsonNode.Parse($$"""{ "Id": 1, "StageObjectList": {{objects}} }""")!);
        return map;
    }

    /// <summary>
    /// Reads one record from its own JSON through DeserializeFromJson, without the list that
    /// surrounds it in a whole file.
    /// </summary>
    private static T Row<T>(string json)
        where T : mfw.AssetData, new()
    {
        var record = new T();
        record.DeserializeFromJson((JsonObject)JsonNode.Parse(json)!);
        return record;
    }

    private static void AssertSame(List<StageObjectInfo> expected, List<StageObjectInfo> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].tag, actual[i].tag);
            // The tolerance of 0.011 allows one rounding step of 0.01 plus float error, since the
            // captured values are rounded.
            AssertNear(expected[i].position!.GetVector(), actual[i].position!.GetVector(), 0.011f);
            AssertNear(expected[i].scale!.GetVector(), actual[i].scale!.GetVector(), 0.011f);
            AssertNear(expected[i].Rotation!.GetVector(), actual[i].Rotation!.GetVector(), 0.011f);
            Assert.Equal(expected[i].MoveMentInfo!.ReachTime, actual[i].MoveMentInfo!.ReachTime);
            // A missing start or end counts as zero, so a still piece matches whether its points
            // are null or zero. MoveMentInfo itself must be present, because its ReachTime is read
            // without a check.
            AssertNear(expected[i].MoveMentInfo!.StartPos?.GetVector() ?? Vector3.Zero, actual[i].MoveMentInfo!.StartPos?.GetVector() ?? Vector3.Zero, 0.011f);
            AssertNear(expected[i].MoveMentInfo!.EndPos?.GetVector() ?? Vector3.Zero, actual[i].MoveMentInfo!.EndPos?.GetVector() ?? Vector3.Zero, 0.011f);
        }
    }

    /// <summary>
    /// Compares the straight-line distance, not each axis. The default of 0.001 absorbs float error
    /// from summed frame times.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
