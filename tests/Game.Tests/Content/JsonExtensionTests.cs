/*
 * Pins down how the JSON helpers turn nodes into enumeration values, records, lists and
 * dictionaries. Each test parses a small literal and reads it through the extension methods, so no
 * files or game are needed. The cases separate a value that is absent, which gives a default or
 * null, from one that is present but wrong, which throws.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using mfw.Extension;

namespace QuokkaHops.Game.Tests.Content;

public sealed class JsonExtensionTests
{
    [Theory]
    [InlineData("""{ "Taste": "Sour" }""", Flavour.Sour)]
    [InlineData("""{ "Taste": "" }""", Flavour.Sweet)]
    [InlineData("""{ "Taste": null }""", Flavour.Sweet)]
    [InlineData("""{ }""", Flavour.Sweet)]
    [InlineData("""{ "Taste": 2 }""", Flavour.Sour)]
    public void ToEnum_reads_exact_names_and_numbers_and_falls_back_to_the_default(string json, Flavour expected) =>
        Assert.Equal(expected, JsonNode.Parse(json).ToEnum("Taste", Flavour.Sweet));

    /// <summary>
    /// Matching is by exact case, so "sour" is refused although Sour exists. The fallback covers
    /// only empty, null or missing values and does not hide an unknown name.
    /// </summary>
    [Theory]
    [InlineData("sour")]
    [InlineData("Bitter")]
    public void ToEnum_fails_for_a_name_that_names_no_member(string name) =>
        Assert.Throws<JsonException>(() => JsonNode.Parse($$"""{ "Taste": "{{name}}" }""").ToEnum("Taste", Flavour.Plain));

    [Fact]
    public void Nested_objects_and_lists_are_read_by_the_records_themselves_without_keeping_their_source()
    {
        JsonNode json = JsonNode.Parse("""{ "Inner": { "Name": "in" }, "Items": [ { "Name": "a" }, null, 5, { "Name": "b" } ], "Empty": null }""")!;

        TestRecord inner = json.ToObject<TestRecord>("Inner")!;
        List<TestRecord> items = json.ToList<TestRecord>("Items")!;

        Assert.Equal("in", inner.Name);
        // The record keeps no reference to the node it was read from.
        Assert.Null(inner.Data);
        // Four entries give three records: of the null and the 5, one is left out and the other
        // becomes a record with an empty name.
        Assert.Equal(["a", "", "b"], items.Select(i => i.Name));
        Assert.Null(json.ToObject<TestRecord>("Empty"));
        Assert.Null(json.ToList<TestRecord>("Missing"));
        Assert.Null(json.ToValueList<int>("Missing"));
    }

    [Fact]
    public void Dictionaries_are_keyed_by_an_enumeration_member_and_a_repeated_key_fails()
    {
        JsonNode json = JsonNode.Parse("""
            { "ByTaste": [ { "Taste": "Sour", "Name": "lemon", "Price": 3 }, { "Name": "bread", "Price": 1 } ],
              "Twice": [ { "Taste": "Sweet" }, { "Taste": "Sweet" } ],
              "Numbers": [ 1, 2, 3 ] }
            """)!;

        Dictionary<Flavour, TestRecord> byTaste = json.ToDictionary<Flavour, TestRecord>("ByTaste", "Taste")!;
        Dictionary<Flavour, int> prices = json.ToDictionary<Flavour, int>("ByTaste", "Taste", "Price")!;

        // The bread entry has no Taste and is therefore filed under Plain.
        Assert.Equal(["lemon", "bread"], new[] { byTaste[Flavour.Sour].Name, byTaste[Flavour.Plain].Name });
        Assert.Equal((3, 1), (prices[Flavour.Sour], prices[Flavour.Plain]));
        // A second entry with the same key throws instead of replacing the first.
        Assert.Throws<ArgumentException>(() => json.ToDictionary<Flavour, TestRecord>("Twice", "Taste"));
        Assert.Equal([1, 2, 3], json.ToValueList<int>("Numbers"));
    }
}
