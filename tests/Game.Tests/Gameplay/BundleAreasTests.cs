/*
 * Checks how stage areas from the "areas" bundle enter and leave AreaDataPool. One test goes
 * through a whole content update with a served bundle, twice; the other opens a bundle file
 * directly, joins it through BundleAreas and then unloads it. Both build their good areas by
 * renaming shipped stage files, so the new templates are complete and can be told apart by name.
 */
using System.Text;
using mfw;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Game.Tests.Content;
using QuokkaHops.Gameplay;

namespace QuokkaHops.Game.Tests.Gameplay;

/// <summary>Stage areas from the content bundle "areas" join the area stream after a content update.</summary>
public sealed class BundleAreasTests
{
    private static readonly string s_stage = System.IO.Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", AreaDataPool.StageFolder);

    [Fact]
    public void After_an_update_the_bundles_good_stage_areas_join_the_pool_in_its_order_and_broken_ones_are_left_out()
    {
        using var content = new BundleContent();
        content.AddBundle("areas", w =>
        {
            // Good and broken templates alternate, so the test also shows that a broken one does
            // not stop those after it. Extra_Broken refers to a part that does not exist;
            // Extra_NoMarkers has a controller but no start or end marker.
            w.Add(BundleAssetKind.Template, "areas/Extra_Ladder.json", Renamed("Stage_05", "Extra_Ladder"));
            w.Add(BundleAssetKind.Template, "areas/Extra_Broken.json", Encoding.UTF8.GetBytes("""{ "name": "Extra_Broken", "children": [ { "template": "Prefabs/Stage/Parts/NoSuchPart" } ] }"""));
            w.Add(BundleAssetKind.Template, "areas/Extra_NoMarkers.json", Encoding.UTF8.GetBytes("""{ "name": "Extra_NoMarkers", "components": [ { "type": "AreaController" } ] }"""));
            w.Add(BundleAssetKind.Template, "areas/Extra_Chimney.json", Renamed("Stage_06", "Extra_Chimney"));
        });
        content.WriteList();
        content.Serve();
        using var game = new GameFixture(new AppConfig { ContentUrl = content.Url });
        var panel = new BundlePanel(game);
        // Taken before the update, as the baseline that the bundle's areas must follow in bundle
        // order.
        List<string> builtIn = AreaDataPool.inst.AreaList!.ConvertAll(t => t.Name);

        Assert.True(panel.Update());

        Assert.NotNull(AreaDataPool.inst.GetRandomArea());
        List<string> pool = AreaDataPool.inst.AreaList!.ConvertAll(t => t.Name);
        Assert.Equal([.. builtIn, "Extra_Ladder", "Extra_Chimney"], pool);
        Assert.Contains(GameFixture.Lines, l => l.StartsWith("BundleAreas: left out 'Extra_Broken' of bundle 'areas'", StringComparison.Ordinal));
        Assert.Contains("BundleAreas: left out 'Extra_NoMarkers' of bundle 'areas': its start or end marker is missing", GameFixture.Lines);

        // A second update reopens the bundle: its areas take their own places again, nothing twice, nothing gone.
        Assert.True(panel.Update());
        Assert.Equal(pool, AreaDataPool.inst.AreaList!.ConvertAll(t => t.Name));
        // Assert.True relies on SceneObject's conversion to bool, so this looks at the state of
        // each template and not only at its name.
        Assert.All(AreaDataPool.inst.AreaList!, t => Assert.True(t));
    }

    [Fact]
    public void Templates_of_a_bundle_closed_with_its_assets_leave_the_pool()
    {
        using var fixture = new GameFixture(openStartScene: false);
        string file = System.IO.Path.Combine(Directory.CreateTempSubdirectory("qh-areas-").FullName, "areas.bundle");
        var writer = new BundleWriter("areas");
        writer.Add(BundleAssetKind.Template, "areas/Extra_Ladder.json", Renamed("Stage_05", "Extra_Ladder"));
        writer.WriteFile(file);
        Bundle bundle = fixture.Runtime.Bundles.OpenFile(file);
        var areas = new SceneObject("BundleAreas").AddComponent<BundleAreas>();

        // Join returns how many templates it added, here the single Extra_Ladder.
        Assert.Equal(1, areas.Join(bundle));
        Assert.Contains(AreaDataPool.inst.AreaList!, t => t.Name == "Extra_Ladder");
        bundle.Unload(unloadLoadedAssets: true);

        // Unloading with the assets takes the template away while the pool still had it listed. A
        // draw must still return an area, and the list is read after it.
        Assert.NotNull(AreaDataPool.inst.GetRandomArea());
        Assert.DoesNotContain(AreaDataPool.inst.AreaList!, t => t.Name == "Extra_Ladder");
    }

    /// <summary>
    /// Replaces the exact text "name": "Stage_05", including its single space. If the shipped file
    /// were formatted differently, nothing would be replaced and the area would keep its old name.
    /// </summary>
    private static byte[] Renamed(string stage, string name) =>
        Encoding.UTF8.GetBytes(File.ReadAllText(System.IO.Path.Combine(s_stage, stage + ".json")).Replace($"\"name\": \"{stage}\"", $"\"name\": \"{name}\"", StringComparison.Ordinal));
}
