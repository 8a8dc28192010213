using System.Text.Json;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Stage;

/// <summary>
/// Reads a whole map or wall file by mapping its keys to the records' public fields by name, at every level, without
/// the records' own member readers. What cannot be read is logged with the file and where in it.
/// </summary>
internal static class StageFileReader
{
    private static readonly JsonSerializerOptions s_options = new() { IncludeFields = true, AllowDuplicateProperties = false };

    /// <summary>The file's record, or null (logged) when the text is not JSON of the record's shape.</summary>
    public static T? Read<T>(string json, string fileName)
        where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, s_options)
                ?? Fail<T>(fileName, "the file holds null, not an object");
        }
        catch (JsonException e)
        {
            return Fail<T>(fileName, $"not readable at {e.Path ?? "$"} (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>Leaves out null elements of <paramref name="list"/>, logging each with the file and where it was.</summary>
    public static void DropNulls<T>(List<T>? list, string fileName, string where)
        where T : class
    {
        if (list is null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is null)
            {
                Log.Error($"stage file '{fileName}': {where}[{i}] is null; left out");
            }
        }

        list.RemoveAll(static element => element is null);
    }

    private static T? Fail<T>(string fileName, string problem)
        where T : class
    {
        Log.Error($"stage file '{fileName}': {problem}");
        return null;
    }
}
