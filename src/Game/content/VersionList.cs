using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace mfw;

/// <summary>
/// A version list: a JSON object with one member per data file, the file name (without ".json") mapped to its
/// integer version. The server's and the local one have the same shape.
/// </summary>
internal static class VersionList
{
    private static readonly JsonSerializerOptions s_indented = new() { WriteIndented = true };

    /// <summary>The members in file order; a text that is not such an object fails naming <paramref name="source"/>.</summary>
    public static List<(string Name, int Version)> Parse(string text, string source)
    {
        var members = new List<(string Name, int Version)>();
        try
        {
            if (JsonText.Parse(text) is not JsonObject list)
            {
                throw new InvalidDataException($"version list {source} is not a JSON object");
            }

            foreach ((string name, JsonNode? value) in list)
            {
                if (value is not JsonValue v || !v.TryGetValue(out int version))
                {
                    throw new InvalidDataException($"version list {source}: the version of '{name}' is not an integer: {value?.ToJsonString() ?? "null"}");
                }

                members.Add((name, version));
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            throw new InvalidDataException($"version list {source} is not valid JSON: {e.Message}", e);
        }

        return members;
    }

    /// <summary>The list as indented JSON, one member per line.</summary>
    public static string Write(IEnumerable<(string Name, int Version)> members)
    {
        var list = new JsonObject();
        foreach ((string name, int version) in members)
        {
            list[name] = version;
        }

        return list.ToJsonString(s_indented);
    }
}
