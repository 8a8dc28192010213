/*
 * Pins down how JsonText.Parse treats repeated members, at any depth shown here, and byte order
 * marks, for text and UTF-8 bytes.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Tests.Storage;

public sealed class JsonTextTests
{
    [Theory]
    [InlineData("""{ "a": 1, "a": 2 }""")]
    [InlineData("""{ "outer": { "b": 1, "b": 1 } }""")]
    [InlineData("""[ { "id": 1, "id": 2 } ]""")]
    public void A_repeated_member_is_malformed_json_at_parse_time(string text)
    {
        Assert.Throws<JsonException>(() => JsonText.Parse(text));
        Assert.Throws<JsonException>(() => JsonText.Parse(Encoding.UTF8.GetBytes(text)));
    }

    [Fact]
    public void Bytes_with_a_byte_order_mark_parse_and_options_still_apply()
    {
        // Puts the mark before JSON that needs both options: the comment must be skipped, and the
        // trailing comma must not add a third element.
        byte[] marked = [.. Encoding.UTF8.GetPreamble(), .. "{ \"a\": [1, 2,] // note\n}"u8];

        JsonNode? node = JsonText.Parse(marked, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });

        Assert.Equal(2, node!["a"]!.AsArray().Count);
    }
}
