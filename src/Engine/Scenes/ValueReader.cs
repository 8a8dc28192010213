using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>Converts a JSON value from a scene or template file to the type of the field it is stored in.</summary>
internal static class ValueReader
{
    public static object? Read(JsonNode? node, Type type, ValueContext context)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (node is null)
        {
            return type.IsValueType && nullable is null ? Activator.CreateInstance(type) : null;
        }

        type = nullable ?? type;
        if (ValueConverters.TryGet(type, out Func<JsonNode, IAssetResolver, object>? custom))
        {
            return custom!(node, context);
        }

        if (node is JsonObject o)
        {
            if (o["ref"] is JsonNode refNode)
            {
                return ReadReference(refNode.GetValue<string>(), o["path"]?.GetValue<string>(), type, context);
            }

            if (o["asset"] is JsonNode assetNode)
            {
                object asset = context.LoadAsset(assetNode.GetValue<string>());
                return type.IsInstanceOfType(asset)
                    ? asset
                    : throw new FormatException($"asset \"{assetNode.GetValue<string>()}\" is a {asset.GetType().Name}, not a {type.Name}");
            }

            if (o["template"] is JsonNode templateNode && type == typeof(SceneObject))
            {
                return context.LoadTemplate(templateNode.GetValue<string>());
            }
        }

        if (type == typeof(string))
        {
            return node.GetValue<string>();
        }

        if (type == typeof(bool))
        {
            return node.GetValue<bool>();
        }

        if (type.IsEnum)
        {
            return ReadEnum(node, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (node.GetValueKind() != JsonValueKind.Number)
            {
                throw new FormatException($"expected a number, found {node.ToJsonString()}");
            }

            // The conversion would round 1.5 into a whole-number field without a word.
            double number = node.GetValue<double>();
            bool wholeOnly = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
            return !wholeOnly || Math.Truncate(number) == number
                ? Convert.ChangeType(number, type, CultureInfo.InvariantCulture)
                : throw new FormatException($"expected a whole number, found {node.ToJsonString()}");
        }

        if (type == typeof(Vector3))
        {
            return ReadVector3(node);
        }

        if (type == typeof(Vector2))
        {
            float[] v = ReadFloats(node, 2);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector4))
        {
            float[] v = ReadFloats(node, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Quaternion))
        {
            return ReadRotation(node);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            JsonArray items = node as JsonArray ?? throw new FormatException("expected an array");
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                array.SetValue(Read(items[i], element, context), i);
            }

            return array;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            JsonArray items = node as JsonArray ?? throw new FormatException("expected an array");
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (JsonNode? item in items)
            {
                list.Add(Read(item, element, context));
            }

            return list;
        }

        if (node is JsonObject record && !typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract)
        {
            return ReadRecord(record, type, context);
        }

        throw new FormatException($"cannot read {node.ToJsonString()} as {type.Name}");
    }

    public static Vector3 ReadVector3(JsonNode node)
    {
        float[] v = ReadFloats(node, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Three numbers are Euler degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion ReadRotation(JsonNode node)
    {
        if (node is JsonArray { Count: 4 })
        {
            float[] q = ReadFloats(node, 4);
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        return Rotations.FromEuler(ReadVector3(node));
    }

    private static float[] ReadFloats(JsonNode node, int count)
    {
        var result = new float[count];
        if (node is JsonArray a && a.Count == count)
        {
            for (int i = 0; i < count; i++)
            {
                result[i] = (a[i] ?? throw new FormatException($"expected {count} numbers, found {node.ToJsonString()}")).GetValue<float>();
            }

            return result;
        }

        if (node is JsonObject o)
        {
            string[] names = ["x", "y", "z", "w"];
            for (int i = 0; i < count; i++)
            {
                result[i] = o[names[i]]?.GetValue<float>() ?? 0f;
            }

            return result;
        }

        throw new FormatException($"expected {count} numbers, found {node.ToJsonString()}");
    }

    private static object ReadEnum(JsonNode node, Type type)
    {
        if (node.GetValueKind() == JsonValueKind.Number)
        {
            return Enum.ToObject(type, node.GetValue<int>());
        }

        string name = node.GetValue<string>();
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (Enum.TryParse(type, name, ignoreCase: false, out object? value) && name.Length > 0 && !char.IsAsciiDigit(name.TrimStart('-')[0]))
        {
            // A flags value may combine members ("PositionZ, Rotation"); every part must still name one.
            if (Enum.IsDefined(type, value!) || (flags && name.Split(',').All(part => Enum.IsDefined(type, part.Trim()))))
            {
                return value!;
            }
        }

        throw new FormatException($"\"{name}\" is not a member of {type.Name}");
    }

    private static object? ReadReference(string id, string? path, Type type, ValueContext context)
    {
        SceneObject target = context.ResolveRef(id, path);
        if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        if (typeof(Component).IsAssignableFrom(type) || type.IsInterface)
        {
            return target.GetComponent(type) ?? throw new FormatException($"object \"{target.Name}\" has no {type.Name}");
        }

        throw new FormatException($"a reference cannot fill a field of type {type.Name}");
    }

    private static object ReadRecord(JsonObject o, Type type, ValueContext context)
    {
        object record = Activator.CreateInstance(type)!;
        foreach ((string name, JsonNode? value) in o)
        {
            System.Reflection.FieldInfo field = StoredFields.Find(type, name)
                ?? throw new FormatException($"{type.Name} has no stored field \"{name}\"");
            field.SetValue(record, Read(value, field.FieldType, context));
        }

        return record;
    }
}
