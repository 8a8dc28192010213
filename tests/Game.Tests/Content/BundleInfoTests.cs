/*
 * Feeds small bundle info objects to one AppMain and checks the returned flag together with the
 * two addresses left in allData.inst. Those addresses are shared state, so each assertion reads
 * what the latest load stored.
 */
using System.Text.Json.Nodes;
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class BundleInfoTests
{
    [Fact]
    public void The_bundle_info_sets_the_base_url_with_a_trailing_slash_and_the_list_url()
    {
        using var game = new GameFixture(openStartScene: false);
        var shell = new AppMain();

        Assert.True(shell.load_BundleDownload_Info(Parse("""{ "android_base_url": "http://cdn.test/b", "android": { "asset_bundle_list.json": "http://cdn.test/b/list.json" } }""")));
        Assert.Equal(("http://cdn.test/b/", "http://cdn.test/b/list.json"), (allData.inst.assetBundleDownloadUrlBase, allData.inst.asset_bundle_list_json_url));
        Assert.Contains("번들정보: http://cdn.test/b/list.json", GameFixture.Lines);

        // Without a list address the result is false, yet the new base address is still stored.
        Assert.False(shell.load_BundleDownload_Info(Parse("""{ "android_base_url": "http://other.test/" }""")));
        Assert.Equal("http://other.test/", allData.inst.assetBundleDownloadUrlBase);

        Assert.False(shell.load_BundleDownload_Info(Parse("""{ "android": { "asset_bundle_list.json": "http://x.test/list.json" } }""")));
        Assert.Equal("http://x.test/list.json", allData.inst.asset_bundle_list_json_url);
    }

    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();
}
