using System.Text.Json;
using System.Text.Json.Nodes;
using mfw;
using mfw.Extension;

namespace QuokkaHops.Stage;

/// <summary>
/// Typed reads of a stage record's members: a missing or null member gives the type's default, a member of the wrong
/// JSON kind fails with a message that names it, so a broken data file is reported where it is broken.
/// </summary>
internal static class RecordValues
{
    public static float Float(JsonObject? json, string key) => Number(json, key) is JsonValue v ? v.GetValue<float>() : 0f;

    public static int Int(JsonObject? json, string key) => Number(json, key) switch
    {
        null => 0,
        JsonValue v when v.TryGetValue(out int i) => i,
        JsonValue v => throw new InvalidDataException($"'{key}' is the number {v.ToJsonString()}, not a whole number"),
    };

    public static string Text(JsonObject? json, string key)
    {
        switch (json?[key])
        {
            case null:
                return string.Empty;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                return v.GetValue<string>();
            case JsonNode other:
                throw WrongKind(key, other, "a text");
        }
    }

    /// <summary>The member object as a record read by its own <see cref="AssetData.OnDeserialize"/>.</summary>
    public static T? Record<T>(JsonObject? json, string key)
        where T : AssetData, new() => json?[key] switch
        {
            null => null,
            JsonObject => json.ToObject<T>(key),
            JsonNode other => throw WrongKind(key, other, "an object"),
        };

    /// <summary>Names where a failure happened inside a nested record: "'StageObjectList'[2]: ...".</summary>
    public static InvalidDataException Inside(string where, Exception e) => new($"{where}: {e.Message}", e);

    /// <summary>The member when it is a number, null when it is missing or null.</summary>
    private static JsonValue? Number(JsonObject? json, string key) => json?[key] switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => v,
        JsonNode other => throw WrongKind(key, other, "a number"),
    };

    private static InvalidDataException WrongKind(string key, JsonNode value, string wanted) =>
        new($"'{key}' is {Describe(value)}, not {wanted}");

    private static string Describe(JsonNode value) => value.GetValueKind() switch
    {
        JsonValueKind.String => $"the text {value.ToJsonString()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => $"the value {value.ToJsonString()}",
        _ => $"the number {value.ToJsonString()}",
    };
}
