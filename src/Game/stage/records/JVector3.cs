using System.Numerics;
using System.Text.Json.Nodes;
using mfw;

namespace QuokkaHops.Stage;

/// <summary>A 3-vector as the stage records store it: {"x": .., "y": .., "z": ..}.</summary>
public sealed class JVector3 : AssetData
{
    public float x;

    public float y;

    public float z;

    public JVector3()
    {
    }

    /// <summary>Each component of <paramref name="vector"/> truncated toward −∞ to two decimals.</summary>
    public JVector3(Vector3 vector)
    {
        Vector3 floored = UtilClass.Inst.FloorVector3(vector, 2);
        (x, y, z) = (floored.X, floored.Y, floored.Z);
    }

    public JVector3(float all) => (x, y, z) = (all, all, all);

    public Vector3 GetVector() => new(x, y, z);

    public override void OnDeserialize(JsonObject? json)
    {
        x = RecordValues.Float(json, "x");
        y = RecordValues.Float(json, "y");
        z = RecordValues.Float(json, "z");
    }
}
