/*
 * Turns mixer JSON into an AudioMixer in one pass over the groups and then one over the
 * parameters, which can only name groups that already exist. Load reads the file and passes its
 * text to Parse, which touches no disk and uses the source only in messages. Entries are checked
 * here before they reach the mixer, so that bad content is reported as InvalidDataException with
 * the place in the file. The mixer is returned only after the whole text has been read, so a
 * failure never yields a half-built one.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Reads a mixer description, a JSON file with the extension ".mixer":
/// <code>
/// { "groups": [ { "name": "Master" }, { "name": "Music", "parent": "Master", "volume": -7 } ],
///   "parameters": { "MusicVolume": "Music" } }
/// </code>
/// Groups are listed parents first; "volume" is the starting level in decibels (default 0); each parameter
/// exposes the volume of the group it names.
/// </summary>
public static class AudioMixerFile
{
    /// <summary>Loads a mixer file; the mixer is named after the file without its extension.</summary>
    public static AudioMixer Load(string filePath)
    {
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException($"mixer file '{filePath}' does not exist", filePath);
        }

        return Parse(File.ReadAllText(filePath), Path.GetFileNameWithoutExtension(filePath), filePath);
    }

    /// <summary>Builds a mixer from JSON text; errors name <paramref name="source"/> and the offending entry.</summary>
    public static AudioMixer Parse(string json, string name, string source)
    {
        JsonObject root;
        try
        {
            // The cast also turns an array, a plain value or a JSON null at the top level into the
            // error below. That exception is not a JsonException, so it passes the catch
            // unchanged.
            root = JsonText.Parse(json) as JsonObject
                ?? throw new InvalidDataException($"mixer file '{source}': the top level is not a JSON object");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"mixer file '{source}': not valid JSON ({e.Message})", e);
        }

        var mixer = new AudioMixer(name);
        if (root["groups"] is not JsonArray groups || groups.Count == 0)
        {
            throw new InvalidDataException($"mixer file '{source}': \"groups\" must be a non-empty array");
        }

        // Each group is added at the end of its own turn, so a parent lookup sees only earlier
        // entries. A group therefore cannot be its own ancestor, which
        // AudioMixerGroup.EffectiveGain relies on to reach the end of the parent chain.
        for (int i = 0; i < groups.Count; i++)
        {
            string where = $"mixer file '{source}', groups[{i}]";
            if (groups[i] is not JsonObject entry || ReadString(entry, "name") is not { Length: > 0 } groupName)
            {
                throw new InvalidDataException($"{where}: needs a \"name\" string");
            }

            AudioMixerGroup? parent = null;
            // A missing parent and an explicit null read the same here, and both make a top-level
            // group. Any other value that is not a string is an error.
            if (entry["parent"] is not null)
            {
                string parentName = ReadString(entry, "parent")
                    ?? throw new InvalidDataException($"{where} ('{groupName}'): \"parent\" must be a string");
                parent = mixer.FindGroup(parentName)
                    ?? throw new InvalidDataException($"{where} ('{groupName}'): parent '{parentName}' is not listed before it");
            }

            float volume = 0f;
            if (entry["volume"] is JsonNode volumeNode)
            {
                // Only a JSON number passes: -7 is accepted, the string "-7" is not. A missing or
                // null volume never gets here and stays at 0 dB.
                if (volumeNode is not JsonValue value || !value.TryGetValue(out double v))
                {
                    throw new InvalidDataException($"{where} ('{groupName}'): \"volume\" must be a number of decibels");
                }

                volume = (float)v;
            }

            // AddGroup refuses duplicates too, but with an ArgumentException that knows neither
            // the file nor the index.
            if (mixer.FindGroup(groupName) is not null)
            {
                throw new InvalidDataException($"{where}: group '{groupName}' is listed twice");
            }

            mixer.AddGroup(groupName, parent, volume);
        }

        if (root["parameters"] is JsonNode parametersNode)
        {
            if (parametersNode is not JsonObject parameters)
            {
                throw new InvalidDataException($"mixer file '{source}': \"parameters\" must be an object of parameter to group");
            }

            // Several parameters may name the same group; they then set the same volume, and the
            // last write counts.
            foreach ((string parameter, JsonNode? target) in parameters)
            {
                string groupName = target is JsonValue v && v.TryGetValue(out string? s) ? s
                    : throw new InvalidDataException($"mixer file '{source}', parameter '{parameter}': must name a group");
                AudioMixerGroup group = mixer.FindGroup(groupName)
                    ?? throw new InvalidDataException($"mixer file '{source}', parameter '{parameter}': no group '{groupName}'");
                mixer.ExposeVolume(parameter, group);
            }
        }

        return mixer;
    }

    /// <summary>
    /// Null stands for a missing key, a JSON null and a value of another type alike, so a caller
    /// that must tell them apart tests the key first, as the parent check does.
    /// </summary>
    private static string? ReadString(JsonObject entry, string key) =>
        entry[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
