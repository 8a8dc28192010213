using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Stage;

/// <summary>One placed object of a stage map: its kind, local pose and movement.</summary>
public sealed class StageObjectInfo : AssetData
{
    /// <summary>"Wall", "BadWall", "Ingredients", "Goal" or "Chef" (see <see cref="StageTags"/>).</summary>
    public string tag = string.Empty;

    public JVector3? position;

    public JVector3? scale;

    /// <summary>Euler angles in degrees.</summary>
    public JVector3? Rotation;

    public MoveMentInfo? MoveMentInfo;

    /// <summary>
    /// Records of <paramref name="objects"/> in order: each one's local pose truncated to two decimals, its movement
    /// and its tag. Null for a missing or empty list.
    /// </summary>
    public static List<StageObjectInfo>? Capture(IReadOnlyList<SceneObject>? objects)
    {
        if (objects is null || objects.Count == 0)
        {
            return null;
        }

        var list = new List<StageObjectInfo>(objects.Count);
        foreach (SceneObject obj in objects)
        {
            list.Add(Capture(obj));
        }

        return list;
    }

    /// <summary>Places <paramref name="obj"/> as the record says and starts its movement, if it has one.</summary>
    public void SetGameObjectData(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        Transform transform = obj.Transform;
        if (position is not null)
        {
            transform.LocalPosition = position.GetVector();
        }

        if (scale is not null)
        {
            transform.LocalScale = scale.GetVector();
        }

        if (Rotation is not null)
        {
            transform.Rotation = Rotations.FromEuler(Rotation.GetVector());
        }

        if (MoveMentInfo is not { Moves: true } move)
        {
            return;
        }

        if (obj.GetComponent<MoveIngameLiner>() is not { } liner)
        {
            Log.Error("MoveMent Component is Null");
            return;
        }

        Vector3 start = move.StartPos?.GetVector() ?? transform.LocalPosition;
        Vector3 end = move.EndPos?.GetVector() ?? transform.LocalPosition;
        liner.SetMoveMent(start, end, move.ReachTime);
        transform.LocalPosition = start;
    }

    public override void OnDeserialize(JsonObject? json)
    {
        tag = RecordValues.Text(json, "tag");
        position = RecordValues.Record<JVector3>(json, "position");
        scale = RecordValues.Record<JVector3>(json, "scale");
        Rotation = RecordValues.Record<JVector3>(json, "Rotation");
        MoveMentInfo = RecordValues.Record<MoveMentInfo>(json, "MoveMentInfo");
    }

    /// <summary>
    /// Reads the array member <paramref name="key"/> one element at a time. An element that is null, not an object, or
    /// not readable is left out and described in <paramref name="problems"/>, so the rest of the map still reads.
    /// </summary>
    internal static List<StageObjectInfo>? ReadList(JsonObject? json, string key, List<string> problems)
    {
        JsonNode? member = json?[key];
        if (member is null)
        {
            return null;
        }

        if (member is not JsonArray elements)
        {
            throw new InvalidDataException($"'{key}' is {member.GetValueKind()}, not an array");
        }

        var list = new List<StageObjectInfo>(elements.Count);
        for (int i = 0; i < elements.Count; i++)
        {
            if (elements[i] is not JsonObject element)
            {
                problems.Add($"'{key}'[{i}] is {(elements[i] is null ? "null" : elements[i]!.GetValueKind().ToString())}, not an object; left out");
                continue;
            }

            var record = new StageObjectInfo();
            try
            {
                record.OnDeserialize(element);
                list.Add(record);
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException or JsonException)
            {
                problems.Add($"'{key}'[{i}] left out: {e.Message}");
            }
        }

        return list;
    }

    private static StageObjectInfo Capture(SceneObject obj)
    {
        Transform transform = obj.Transform;
        var record = new StageObjectInfo
        {
            position = new JVector3(transform.LocalPosition),
            scale = new JVector3(transform.LocalScale),
            Rotation = new JVector3(transform.LocalEulerAngles),
            MoveMentInfo = new MoveMentInfo(),
            tag = obj.Tag,
        };
        MoveIngameLiner? liner = obj.GetComponent<MoveIngameLiner>();
        if (liner is null)
        {
            Log.Error("Movement Component Null");
        }
        else if (liner.ReachTime <= 0f)
        {
            Log.Error("Movement Component Disable");
        }
        else
        {
            Log.Error("Movement Component Exist");
            record.MoveMentInfo.ReachTime = liner.ReachTime;
            record.MoveMentInfo.StartPos = new JVector3(liner.StartPosition);
            record.MoveMentInfo.EndPos = new JVector3(liner.EndPosition);
        }

        return record;
    }
}
