using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace mfw;

/// <summary>
/// The base of every record read from a JSON data file: a record reads its own keys in <see cref="OnDeserialize"/>.
/// </summary>
public abstract class AssetData
{
    private static readonly JsonSerializerOptions s_textOptions = new() { IncludeFields = true };

    /// <summary>The JSON object the record was read from by <see cref="DeserializeFromJson"/>.</summary>
    [JsonIgnore]
    public JsonObject? Data { get; private set; }

    /// <summary>Keeps the source object in <see cref="Data"/>, then reads the record from it.</summary>
    public void DeserializeFromJson(JsonObject? json)
    {
        Data = json;
        OnDeserialize(json);
    }

    /// <summary>Reads the record's keys; <paramref name="json"/> is null when the source value was not an object.</summary>
    public abstract void OnDeserialize(JsonObject? json);

    /// <summary>Runs once every table has been loaded, so a record can link to records of other tables.</summary>
    public virtual void Setup()
    {
    }

    public override string ToString() => JsonSerializer.Serialize(this, GetType(), s_textOptions);
}
