using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuokkaHops.Engine.Storage;

/// <summary>
/// The one way this code base parses JSON it reads from files and servers. A repeated member name is a malformed
/// file (reported as a <see cref="JsonException"/> like any other), not an error type that surfaces later while the
/// tree is walked; bytes may start with a UTF-8 byte-order mark.
/// </summary>
public static class JsonText
{
    /// <summary>Parses <paramref name="text"/>; <paramref name="options"/> may allow comments or trailing commas.</summary>
    /// <exception cref="JsonException">The text is not JSON, or an object repeats a member name.</exception>
    public static JsonNode? Parse(string text, JsonDocumentOptions options = default)
    {
        options.AllowDuplicateProperties = false;
        return JsonNode.Parse(text, documentOptions: options);
    }

    /// <summary>Parses UTF-8 bytes, with or without a byte-order mark.</summary>
    /// <exception cref="JsonException">The bytes are not JSON, or an object repeats a member name.</exception>
    public static JsonNode? Parse(ReadOnlySpan<byte> utf8, JsonDocumentOptions options = default)
    {
        options.AllowDuplicateProperties = false;
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        return JsonNode.Parse(utf8.StartsWith(mark) ? utf8[mark.Length..] : utf8, documentOptions: options);
    }
}
