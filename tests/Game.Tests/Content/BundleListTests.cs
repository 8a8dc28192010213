/*
 * Checks how assetbundleMgr turns the text of a bundle list into allData.inst.assetBundleInfos. An
 * unusable list must leave the three built-in names plus log lines that say why. A usable one is
 * filtered by name and reordered. Results are read back from the shared allData.inst and from the
 * captured log, so each test starts its own GameFixture before it loads a list.
 */
using mfw;

namespace QuokkaHops.Game.Tests.Content;

public sealed class BundleListTests
{
    [Theory]
    [InlineData("", "번들: 다운로드 받은 번들 정보가 이상함: 값: 기본값으로 채워서 넘김")]
    [InlineData("{ not json", "번들: the bundle list is not usable: the list is not valid JSON")]
    [InlineData("""{ "name": "textures", "crc": 1, "size": 2 }""", "번들: the bundle list is not usable: the list is not a JSON array")]
    [InlineData("""[ { "name": 7, "crc": 1, "size": 2 } ]""", "번들: the bundle list is not usable: entry 0 has no string \"name\"")]
    [InlineData("""[ { "name": "a", "crc": 1, "size": 2 }, { "name": "b", "crc": 1.5, "size": 2 } ]""", "번들: the bundle list is not usable: entry 1 has no integer \"crc\"")]
    [InlineData("""[ { "name": "a", "crc": "12", "size": 2 } ]""", "번들: the bundle list is not usable: entry 0 has no integer \"crc\"")]
    [InlineData("""[ { "name": "a", "crc": 1 } ]""", "번들: the bundle list is not usable: entry 0 has no integer \"size\"")]
    [InlineData("""[ { "name": "a", "crc": 1, "size": 99999999999999999999 } ]""", "번들: the bundle list is not usable: entry 0 has no integer \"size\"")]
    [InlineData("""[ { "name": "textures", "crc": 1, "size": 2 }, { "name": "Textures", "crc": 3, "size": 4 } ]""", "번들: the bundle list is not usable: entry 1 repeats the bundle name 'Textures' of entry 0")]
    [InlineData("""[ { "name": "a", "crc": 1, "crc": 2, "size": 2 } ]""", "번들: the bundle list is not usable: the list is not valid JSON")]
    public void A_list_that_cannot_be_used_gives_the_built_in_list_of_names_with_its_log_lines(string list, string line)
    {
        using var game = new GameFixture();

        assetbundleMgr.inst.load_assetbundlelist_json(list);

        // Checksum and size are 0 for each built-in entry, so no value from a partly valid list
        // survives, such as entry 0 of the case whose entry 1 has a crc of 1.5.
        Assert.Equal([("textures", 0L, 0L), ("sounds", 0L, 0L), ("scenery", 0L, 0L)], allData.inst.assetBundleInfos!.Select(i => (i.bundleName, i.checksum, i.size)));
        Assert.Contains(GameFixture.Lines, l => l.StartsWith(line, StringComparison.Ordinal));
        // An empty list has its own log line, so the general error line is expected just for text
        // that was there but could not be used.
        if (list.Length > 0)
        {
            Assert.Contains("번들: 번들 정보를 allData.inst.assetBundleInfos 넣는 중에 오류 발생", GameFixture.Lines);
        }
    }

    [Fact]
    public void The_minigame_bundle_comes_first_and_names_that_could_leave_the_bundle_folder_are_refused()
    {
        using var game = new GameFixture();

        assetbundleMgr.inst.load_assetbundlelist_json("""
            [
              { "name": "textures", "crc": 9223372036854775807, "size": 10, "extra": true },
              { "name": "../outside", "crc": 2, "size": 1 },
              { "name": "a/b", "crc": 4, "size": 1 },
              { "name": "minigame", "crc": 5, "size": 1 },
              { "name": "/etc/passwd", "crc": 6, "size": 1 },
              { "name": "C:evil", "crc": 7, "size": 1 },
              { "name": "sounds", "crc": 8, "size": 1 }
            ]
            """);

        // "minigame" stands fourth in the input and comes out first, while "textures" and "sounds"
        // keep their order. The largest long shows that the crc is read as a full 64-bit integer.
        Assert.Equal(
            [("minigame", 5L), ("textures", long.MaxValue), ("sounds", 8L)],
            allData.inst.assetBundleInfos!.Select(i => (i.bundleName, i.checksum)));
        // The four are "../outside", "a/b", "/etc/passwd" and "C:evil". A refused name drops its
        // own entry, not the whole list.
        Assert.Equal(4, GameFixture.Lines.Count(l => l.StartsWith("번들: refused the bundle name '", StringComparison.Ordinal)));
        Assert.Contains("번들: refused the bundle name '../outside' from the bundle list: the name contains a path separator", GameFixture.Lines);
        Assert.Contains("번들: 이름:textures CRC: 9223372036854775807 SIZE: 10", GameFixture.Lines);

        // The second load replaces the first result. "MiniGame" stays in second place because the
        // move to the front is case-sensitive, unlike the duplicate check, which treats "textures"
        // and "Textures" as the same.
        assetbundleMgr.inst.load_assetbundlelist_json("""[ { "name": "a", "crc": 1, "size": 1 }, { "name": "MiniGame", "crc": 2, "size": 1 } ]""");
        Assert.Equal(["a", "MiniGame"], allData.inst.assetBundleInfos!.Select(i => i.bundleName));
        Assert.Equal("http://cdn.test/b/sounds.bundle", WithBase("http://cdn.test/b/", () => ab.BundleAddress.Url("Sounds")));
    }

    private static string WithBase(string baseUrl, Func<string> make)
    {
        // The base address has to be in place before the delegate runs, because the URL is built
        // from the shared value.
        allData.inst.assetBundleDownloadUrlBase = baseUrl;
        return make();
    }
}
