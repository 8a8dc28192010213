using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using mfw.Collections;

namespace mfw.Extension;

public static class JsonValueExtensions
{
    /// <summary>
    /// A JSON object's fields as text, in order: booleans as "True"/"False", numbers as their single-precision
    /// value, strings as they are; null, object and array fields are skipped. Null when the value is not an object.
    /// </summary>
    public static SerializableDictionary<string, string>? ToSerializableDictionary(this JsonNode? value)
    {
        if (value is not JsonObject obj)
        {
            return null;
        }

        var result = new SerializableDictionary<string, string>();
        foreach ((string name, JsonNode? field) in obj)
        {
            switch (field?.GetValueKind())
            {
                case JsonValueKind.True:
                    result.Add(name, "True");
                    break;
                case JsonValueKind.False:
                    result.Add(name, "False");
                    break;
                case JsonValueKind.Number:
                    result.Add(name, field.GetValue<float>().ToString(CultureInfo.InvariantCulture));
                    break;
                case JsonValueKind.String:
                    result.Add(name, field.GetValue<string>());
                    break;
            }
        }

        return result;
    }
}
