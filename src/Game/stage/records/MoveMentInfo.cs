using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using mfw;

namespace QuokkaHops.Stage;

/// <summary>A back-and-forth movement of a placed object between two local positions.</summary>
public sealed class MoveMentInfo : AssetData
{
    /// <summary>Seconds for one way; 0 or less means the object does not move.</summary>
    public float ReachTime;

    public JVector3? StartPos;

    public JVector3? EndPos;

    [JsonIgnore]
    public bool Moves => ReachTime > 0f;

    public override void OnDeserialize(JsonObject? json)
    {
        ReachTime = RecordValues.Float(json, "ReachTime");
        StartPos = RecordValues.Record<JVector3>(json, "StartPos");
        EndPos = RecordValues.Record<JVector3>(json, "EndPos");
    }
}
