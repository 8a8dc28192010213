/*
 * Boots the game through GameFixture and checks the stage viewer: what it builds from the tables,
 * what it writes when capturing, how the N key moves it on, and how an unknown id or bad data is
 * reported. The viewer gets its stage some frames after the start scene opens, so the tests run
 * frames until a visible sign appears before they read it. The test with its own data files has to
 * write them before that scene opens, because the tables are loaded from then on.
 */
using mfw;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Stage;

namespace QuokkaHops.Game.Tests.Stage;

public sealed class StageViewerTests
{
    [Fact]
    public void The_viewer_builds_the_stage_from_the_shipped_tables_in_its_colours_and_n_goes_on_to_the_next_and_round_again()
    {
        using var game = new GameFixture(new AppConfig { StageId = 1 });
        StageViewer viewer = WaitForViewer(game);
        Assert.DoesNotContain(Log.Ring.Snapshot(), e => e.Level == LogLevel.Error);

        StageMetaData stage = viewer.Current!;
        Assert.Equal(1, stage.Id);
        // The expected wall counts come from the loaded tables, so editing a stage does not break
        // the test. Chef and Goal are fixed at one each.
        MapInfo map = AssetManager.GetData<MapInfo>(stage.MapId)!;
        Assert.Equal(map.StageObjectList!.Count(o => o.tag == StageTags.BadWall), viewer.mapBuilder!.GetObejctCount(StageTags.BadWall));
        Assert.Equal(1, viewer.mapBuilder.GetObejctCount(StageTags.Chef));
        Assert.Equal(1, viewer.mapBuilder.GetObejctCount(StageTags.Goal));
        // The number expected is the stage record's IngredientMaxCount, and ingredients are
        // counted on their own builder.
        Assert.Equal(stage.IngredientMaxCount, viewer.ingredientBuilder!.GetObejctCount(StageTags.Ingredients));
        Assert.Equal(AssetManager.GetData<WallObjectInfo>(stage.MapId)!.WallInfoList!.Count, viewer.mapBuilder.WallObjectList!.Count);
        // hexToColor returns a faint alpha, so both sides only match once the colour is made
        // opaque.
        Assert.Equal(UtilClass.Inst.hexToColor(stage.BgColor).WithAlpha(1f), viewer.viewCamera!.Background);
        Assert.Equal(
            UtilClass.Inst.hexToColor(stage.WallColor).WithAlpha(1f),
            viewer.mapBuilder.WallObjectList![0].GetComponent<QuokkaHops.Engine.Rendering.MeshView>()!.Material.Color);
        Assert.Equal("Stage 1", viewer.titleLabel!.Text);

        Task capture = viewer.CaptureStage()!;
        // The capture finishes while frames run, and its files are read only after the task has
        // completed.
        Assert.True(game.FramesUntil(() => capture.IsCompleted));
        string captures = System.IO.Path.Combine(game.Runtime.Folders.Data, "stage-captures");
        MapObjectAssetData maps = MapObjectAssetData.FromJson(File.ReadAllText(System.IO.Path.Combine(captures, "stage_1_maps.json")), "stage_1_maps.json")!;
        WallObjectInfoAssetData walls = WallObjectInfoAssetData.FromJson(File.ReadAllText(System.IO.Path.Combine(captures, "stage_1_walls.json")), "stage_1_walls.json")!;
        // The order inside the captured file matters: index 0 is the stage's map and index 1 its
        // ingredients map, which the two counts below rely on.
        Assert.Equal([stage.MapId, stage.IngredientsMapId], maps.MapObjectList!.Select(m => m.Id));
        Assert.Equal(map.StageObjectList!.Count, maps.MapObjectList![0].StageObjectList!.Count);
        Assert.Equal(stage.IngredientMaxCount, maps.MapObjectList[1].StageObjectList!.Count);
        Assert.Equal(viewer.mapBuilder.WallObjectList!.Count, walls.WallObjectList![0].WallInfoList!.Count);

        List<int> seen = [];
        for (int i = 0; i < 3; i++)
        {
            Input.PushKey(Key.N, down: true);
            game.Frames(1);
            // The release gets a frame of its own, so the next round is a new press and not a key
            // still held down.
            Input.PushKey(Key.N, down: false);
            game.Frames(1);
            seen.Add(viewer.Current!.Id);
        }

        // Starting from stage 1, the first press leads to 2, the second to 3, and the third wraps
        // round to 1.
        Assert.Equal([2, 3, 1], seen);
    }

    [Fact]
    public void An_unknown_stage_is_reported_with_the_known_ids()
    {
        using var game = new GameFixture(new AppConfig { StageId = 99 });
        StageViewer viewer = game.Runtime.Scenes.FindFirst<StageViewer>()!;
        // Current stays null for an unknown id, so WaitForViewer would never succeed here; the
        // title is the sign to wait for.
        Assert.True(game.FramesUntil(() => viewer.titleLabel!.Text == "No stage 99"));

        Assert.Contains("--stage 99: there is no stage 99; the known stages are 1, 2, 3", GameFixture.Lines);
        Assert.Null(viewer.Current);
        Assert.Equal(0, viewer.mapBuilder!.GetObejctCount(StageTags.Chef));
    }

    [Fact]
    public void A_fetched_copy_is_preferred_and_what_it_cannot_read_is_logged_with_the_file_and_record()
    {
        // The data folder is known only once the fixture exists, yet the files must be there
        // before loading starts, so the start scene is held back and opened by hand below.
        using var game = new GameFixture(new AppConfig { StageId = 1 }, openStartScene: false);
        string datas = System.IO.Path.Combine(game.Runtime.Folders.Data, "datas");
        Directory.CreateDirectory(datas);
        // Of map 101 only the Chef can be used: the second entry is null and the Goal has true as
        // its x. That is why one Chef and no Goal are expected.
        File.WriteAllText(System.IO.Path.Combine(datas, "map_info.json"), """
            [ { "Id": 101, "StageObjectList": [ { "tag": "Chef" }, null, { "tag": "Goal", "position": { "x": true } } ] },
              { "Id": 201, "StageObjectList": [ { "tag": "Ingredients" } ] } ]
            """);
        // #12345 has five digits, so only the colour is refused and stage 1 is still built. Stage
        // 2 has its MapId as text, which fails that whole record without stopping record 1.
        File.WriteAllText(System.IO.Path.Combine(datas, "stage_meta.json"), """
            [ { "Id": 1, "MapId": 101, "IngredientsMapId": 201, "BgColor": "#12345", "WallColor": "#8A7560", "NextStageId": 2 },
              { "Id": 2, "MapId": "102" } ]
            """);
        Assert.True(QuokkaHops.App.GameBoot.OpenStartScene(game.Runtime));
        StageViewer viewer = WaitForViewer(game);

        Assert.Equal(1, viewer.mapBuilder!.GetObejctCount(StageTags.Chef));
        Assert.Equal(0, viewer.mapBuilder.GetObejctCount(StageTags.Goal));
        Assert.Equal(1, viewer.ingredientBuilder!.GetObejctCount(StageTags.Ingredients));
        List<string> lines = GameFixture.Lines;
        Assert.Contains("stage data 'map_info', record Id 101: 'StageObjectList'[1] is null, not an object; left out", lines);
        Assert.Contains("stage data 'map_info', record Id 101: 'StageObjectList'[2] left out: 'x' is the value true, not a number", lines);
        Assert.Contains("[AssetManager.LoadJson] Exception Asset Name: stage_meta, Id: 2", lines);
        Assert.Contains(lines, l => l.StartsWith("stage data 'stage_meta', record Id 1: BgColor: '#12345' is not a colour", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs an open start scene. The viewer it returns has a stage in Current, so callers may read
    /// that without a null check.
    /// </summary>
    private static StageViewer WaitForViewer(GameFixture game)
    {
        StageViewer viewer = game.Runtime.Scenes.FindFirst<StageViewer>()!;
        Assert.True(game.FramesUntil(() => viewer.Current is not null), "the stage was not shown");
        return viewer;
    }
}
