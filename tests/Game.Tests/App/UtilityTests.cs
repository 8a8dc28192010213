/*
 * Pins down the small helpers of the mfw namespaces: enum names and parsing, size and hex
 * conversion, path roots and constants, two dictionary types, JSON flattening and epoch time. Each
 * test calls a helper directly with values picked for its edges, and no game runtime is started.
 * The only shared state is the static Log.Ring, which the ToEnum tests clear before they look for
 * a log line.
 */
using System.Text.Json.Nodes;
using mfw;
using mfw.Collections;
using mfw.Enum;
using mfw.Extension;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Game.Tests.App;

public sealed class UtilityTests
{
    [Fact]
    public void Enum_string_values_name_the_scenes()
    {
        Assert.Equal("gamemain", SceneType.GAMEMAIN.GetEnumStringValue());
        Assert.Equal("loading", SceneType.LOADING.GetEnumStringValue());
        // An enum member without a string value gives null, not its own name.
        Assert.Null(GameState.RUN.GetEnumStringValue());
    }

    /// <summary>
    /// Units are steps of 1024: 1536 / 1024 = 1.5 and 5,767,168 / 1,048,576 = 5.5. In the last row
    /// 2560 / 1024 = 2.5 becomes 2 at zero digits, the even neighbour, where rounding away from
    /// zero would give 3.
    /// </summary>
    [Theory]
    [InlineData(1536ul, UlongExtensions.SizeUnits.KB, 1, 1.5)]
    [InlineData(1024ul, UlongExtensions.SizeUnits.Byte, 0, 1024)]
    [InlineData(5_767_168ul, UlongExtensions.SizeUnits.MB, 2, 5.5)]
    [InlineData(1126ul, UlongExtensions.SizeUnits.KB, 2, 1.1)]
    [InlineData(2560ul, UlongExtensions.SizeUnits.KB, 0, 2)]
    public void Byte_counts_convert_with_half_to_even_rounding(ulong bytes, UlongExtensions.SizeUnits unit, int digits, double expected) =>
        Assert.Equal(expected, bytes.ByteToSizeUnits(unit, digits));

    /// <summary>
    /// A negative int shows its 32-bit pattern, so -1 has all bits set and gives eight F digits.
    /// </summary>
    [Theory]
    [InlineData(255, "FF")]
    [InlineData(-1, "FFFFFFFF")]
    [InlineData(0, "0")]
    public void Hex_strings_are_upper_case_two_s_complement(int value, string expected) => Assert.Equal(expected, value.toHexString());

    /// <summary>
    /// A leading slash makes the first segment empty. The two root checks are case-sensitive, so
    /// "Inbuild" matches neither, but GetRootFolder still returns it as written.
    /// </summary>
    [Theory]
    [InlineData("inbuild/data/x.json", true, false, "inbuild")]
    [InlineData("outbuild/sounds", false, true, "outbuild")]
    [InlineData("/inbuild/data", false, false, "")]
    [InlineData("inbuild", true, false, "inbuild")]
    [InlineData("Inbuild/data", false, false, "Inbuild")]
    public void Path_roots_are_the_first_segment(string path, bool inBuild, bool outBuild, string root)
    {
        Assert.Equal(inBuild, mfw.Path.IsFromInBuildRoot(path));
        Assert.Equal(outBuild, mfw.Path.IsFromOutBuilddRoot(path));
        Assert.Equal(root, mfw.Path.GetRootFolder(path));
    }

    [Fact]
    public void Path_constants_follow_the_one_rule()
    {
        Assert.Equal("Assets/@Resources/inbuild/sounds", mfw.Path.Assets.StartAssets.Resources.InBuild.Sounds.path);
        Assert.Equal("AssetBundles/AssetBundles/outbuild/effects", mfw.Path.AssetBundles.StartAssetBundles.OutBuild.Effects.path);
        Assert.Equal("inbuild/prefabs", mfw.Path.AssetBundles.StartInBuild.Prefabs.path);
        Assert.Equal("outbuild/data", mfw.Path.AssetBundles.StartOutBuild.Data.path);
    }

    [Fact]
    public void Multi_key_dictionary_creates_only_through_the_indexer()
    {
        var d = new MultiKeyDictionary<string, int, string>();
        // ContainsKey must not create the outer entry it looks for, hence the check that the
        // dictionary is still empty.
        Assert.False(d.ContainsKey("a", 1));
        Assert.Empty(d);

        // Reading a missing outer key stores a new inner dictionary and returns that same object,
        // so the write to inner below is visible through d.
        Dictionary<int, string> inner = d["a"];
        Assert.Empty(inner);
        Assert.Single(d);
        inner[1] = "x";
        Assert.True(d.ContainsKey("a", 1));
        Assert.False(d.ContainsKey("a", 2));
    }

    [Fact]
    public void ToEnum_ignores_case_and_falls_back_to_the_default_with_a_log_line()
    {
        // The ring is static, so old lines are cleared first and a match can only come from the
        // calls below.
        Log.Ring.Clear();
        Assert.Equal(SceneType.GAMEMAIN, "GameMain".ToEnum<SceneType>());
        Assert.Equal(SceneType.LOADING, "loading".ToEnum<SceneType>());
        Assert.Equal(SceneType.LOADING, "no-such-scene".ToEnum<SceneType>());
        Assert.Contains(Log.Ring.Messages(), m => m.StartsWith("ToEnum error", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two numbers do not fit even in 64 bits. The third is 2^32, which would turn into 0
    /// if it were cut to 32 bits, so the log line is needed to show that it was refused.
    /// </summary>
    [Theory]
    [InlineData("99999999999999999999")]
    [InlineData("-99999999999999999999")]
    [InlineData("4294967296")]
    public void ToEnum_of_a_number_too_large_for_the_enum_gives_the_default_with_a_log_line(string text)
    {
        Log.Ring.Clear();
        Assert.Equal(SceneType.LOADING, text.ToEnum<SceneType>());
        Assert.Contains(Log.Ring.Messages(), m => m.StartsWith("ToEnum error", StringComparison.Ordinal));
    }

    [Fact]
    public void Serializable_dictionary_round_trips_through_its_lists_and_refuses_mismatched_lists()
    {
        var d = new SerializableDictionary<string, int> { ["b"] = 2, ["a"] = 1 };
        // Fills the two parallel lists in insertion order, b before a, without sorting.
        d.OnBeforeSerialize();
        Assert.Equal(["b", "a"], d.keys);
        Assert.Equal([2, 1], d.values);

        // Now 2 keys face 3 values, and the counts are compared before the dictionary is rebuilt.
        d.values.Add(3);
        var error = Assert.Throws<InvalidOperationException>(d.OnAfterDeserialize);
        Assert.Equal("there are 2 keys and 3 values after deserialization. Make sure that both key and value types are serializable.", error.Message);

        // The counts agree again at 3 and 3, so the rebuild gets as far as the repeated key "b"
        // and fails there instead.
        d.keys.Add("b");
        Assert.Throws<ArgumentException>(d.OnAfterDeserialize);
    }

    [Fact]
    public void Json_objects_become_text_dictionaries_in_field_order()
    {
        JsonNode? node = JsonNode.Parse("""{ "on": true, "off": false, "n": 0.1, "s": "x", "nil": null, "o": {}, "a": [] }""");
        SerializableDictionary<string, string> d = node.ToSerializableDictionary()!;
        // Null, object and array fields are left out. Booleans come out in .NET spelling, "True"
        // and "False", and a root that is not an object gives null.
        Assert.Equal(["on", "off", "n", "s"], d.Keys);
        Assert.Equal(["True", "False", "0.1", "x"], d.Values);
        Assert.Null(JsonNode.Parse("[1]").ToSerializableDictionary());
    }

    [Fact]
    public void Utc_milliseconds_count_from_the_epoch()
    {
        Assert.Equal(0d, DateTime.UnixEpoch.toUtcTotalMillisec());
        Assert.Equal(1500d, new DateTime(1970, 1, 1, 0, 0, 1, 500, DateTimeKind.Utc).toUtcTotalMillisec());
        Assert.Equal("a-3", StringBuilderEx.toStringAppendFormat("{0}-{1}", "a", 3));
    }
}
