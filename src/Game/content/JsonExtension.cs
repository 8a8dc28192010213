using System.Text.Json;
using System.Text.Json.Nodes;

namespace mfw.Extension;

/// <summary>
/// How records read nested objects, lists, enumeration values and dictionaries out of a JSON object. A missing or
/// null member gives null (or the default, for enumerations). Unlike a table load, these conversions do not keep
/// the source object in the record's <see cref="AssetData.Data"/>.
/// </summary>
public static class JsonExtension
{
    /// <summary>The member as a new record read by its <see cref="AssetData.OnDeserialize"/>.</summary>
    public static T? ToObject<T>(this JsonNode? token, string key)
        where T : AssetData, new()
    {
        if (Member(token, key) is not JsonNode value)
        {
            return null;
        }

        var record = new T();
        record.OnDeserialize(value as JsonObject);
        return record;
    }

    /// <summary>The member array as one new record per element, in order; null elements are skipped.</summary>
    public static List<T>? ToList<T>(this JsonNode? token, string key)
        where T : AssetData, new()
    {
        if (Member(token, key) is not JsonNode value)
        {
            return null;
        }

        var list = new List<T>();
        foreach (JsonNode? element in AsArray(value, key))
        {
            if (element is null)
            {
                continue;
            }

            var record = new T();
            record.OnDeserialize(element as JsonObject);
            list.Add(record);
        }

        return list;
    }

    /// <summary>The member array's elements, each converted to <typeparamref name="T"/> by the JSON reader.</summary>
    public static List<T?>? ToValueList<T>(this JsonNode? token, string key)
    {
        if (Member(token, key) is not JsonNode value)
        {
            return null;
        }

        var list = new List<T?>();
        foreach (JsonNode? element in AsArray(value, key))
        {
            list.Add(element.Deserialize<T>());
        }

        return list;
    }

    /// <summary>
    /// The member as an enumeration value: a text names the member exactly (case-sensitive; the empty text gives
    /// <paramref name="defaultType"/>), a number is the member's value. A text naming no member fails.
    /// </summary>
    public static T ToEnum<T>(this JsonNode? token, string key, T defaultType)
        where T : struct, System.Enum
    {
        if (Member(token, key) is not JsonNode value)
        {
            return defaultType;
        }

        if (value is JsonValue text && text.TryGetValue(out string? name))
        {
            if (name.Length == 0)
            {
                return defaultType;
            }

            foreach (T member in System.Enum.GetValues<T>())
            {
                if (string.Equals(System.Enum.GetName(member), name, StringComparison.Ordinal))
                {
                    return member;
                }
            }

            throw new JsonException($"member '{key}': '{name}' names no member of {typeof(T).Name}");
        }

        return value.Deserialize<T>();
    }

    /// <summary>
    /// The member array as a dictionary: each element's <paramref name="typeKey"/> member (an enumeration value) maps to
    /// a new record read from the element. A repeated key fails.
    /// </summary>
    public static Dictionary<T, U>? ToDictionary<T, U>(this JsonNode? token, string key, string typeKey)
        where T : struct, System.Enum
        where U : AssetData, new()
    {
        if (Member(token, key) is not JsonNode value)
        {
            return null;
        }

        var dictionary = new Dictionary<T, U>();
        foreach (JsonNode? element in AsArray(value, key))
        {
            var record = new U();
            record.OnDeserialize(element as JsonObject);
            dictionary.Add(element.ToEnum(typeKey, default(T)), record);
        }

        return dictionary;
    }

    /// <summary>As the other form, but each value is the element's <paramref name="valueKey"/> member converted to <typeparamref name="U"/>.</summary>
    public static Dictionary<T, U?>? ToDictionary<T, U>(this JsonNode? token, string key, string typeKey, string valueKey)
        where T : struct, System.Enum
    {
        if (Member(token, key) is not JsonNode value)
        {
            return null;
        }

        var dictionary = new Dictionary<T, U?>();
        foreach (JsonNode? element in AsArray(value, key))
        {
            dictionary.Add(element.ToEnum(typeKey, default(T)), Member(element, valueKey).Deserialize<U>());
        }

        return dictionary;
    }

    private static JsonNode? Member(JsonNode? token, string key) => token is JsonObject obj ? obj[key] : null;

    private static JsonArray AsArray(JsonNode value, string key) =>
        value as JsonArray ?? throw new JsonException($"member '{key}' is not an array but {value.GetValueKind()}");
}
