using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace mfw;

/// <summary>What a data file must be before it replaces a good copy or counts as one: a table, that is a JSON array.</summary>
internal static class DataFileCheck
{
    /// <summary>Null when <paramref name="text"/> is a table, otherwise what is wrong with it.</summary>
    public static string? Problem(string text)
    {
        try
        {
            return JsonText.Parse(text) is JsonArray ? null : "it is not a JSON array";
        }
        catch (JsonException e)
        {
            return "it is not valid JSON (" + e.Message + ")";
        }
    }
}
