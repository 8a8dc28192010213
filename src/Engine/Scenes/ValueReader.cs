/*
 * Turns a JSON node into a boxed value, with TryReadPlain choosing the reader by the wanted type.
 * A false result speaks only about the type: a plain type whose JSON does not fit throws instead.
 * Vectors and rotations all draw their components from ReadFloats, which takes an array or an
 * object with named members. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>Reads the plain JSON values of scene and template files: numbers, strings, flags, enums, vectors, rotations.</summary>
internal static class ValueReader
{
    /// <summary>Reads <paramref name="node"/> as <paramref name="type"/> when that is a plain type; false for every other type.</summary>
    public static bool TryReadPlain(JsonNode node, Type type, out object? value)
    {
        value = null;
        if (type == typeof(string))
        {
            value = node.GetValue<string>();
        }
        else if (type == typeof(bool))
        {
            // bool is a primitive type too, so it must be caught before the number branch, which
            // rejects true and false.
            value = node.GetValue<bool>();
        }
        else if (type.IsEnum)
        {
            value = ReadEnum(node, type);
        }
        else if (type.IsPrimitive || type == typeof(decimal))
        {
            value = ReadNumber(node, type);
        }
        else if (type == typeof(Vector3))
        {
            value = ReadVector3(node);
        }
        else if (type == typeof(Vector2))
        {
            float[] v = ReadFloats(node, 2);
            value = new Vector2(v[0], v[1]);
        }
        else if (type == typeof(Vector4))
        {
            float[] v = ReadFloats(node, 4);
            value = new Vector4(v[0], v[1], v[2], v[3]);
        }
        else if (type == typeof(Quaternion))
        {
            value = ReadRotation(node);
        }
        else
        {
            return false;
        }

        return true;
    }

    public static Vector3 ReadVector3(JsonNode node)
    {
        float[] v = ReadFloats(node, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>Three numbers are Euler degrees; four are a quaternion (x, y, z, w).</summary>
    public static Quaternion ReadRotation(JsonNode node)
    {
        // Only an array of four is taken as a quaternion, and it is scaled to unit length: [0, 0,
        // 0, 2] gives (0, 0, 0, 1). An object is read as Euler degrees from x, y and z.
        if (node is JsonArray { Count: 4 })
        {
            float[] q = ReadFloats(node, 4);
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        return Rotations.FromEuler(ReadVector3(node));
    }

    private static object ReadNumber(JsonNode node, Type type)
    {
        if (node.GetValueKind() != JsonValueKind.Number)
        {
            throw new FormatException($"expected a number, found {node.ToJsonString()}");
        }

        // The conversion would round 1.5 into a whole-number field without a word.
        double number = node.GetValue<double>();
        // The value is tested, not its spelling, so 2.0 is accepted for an int. A number outside
        // the target's range, such as 300 for a byte, makes ChangeType throw an OverflowException.
        bool wholeOnly = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
        return !wholeOnly || Math.Truncate(number) == number
            ? Convert.ChangeType(number, type, CultureInfo.InvariantCulture)
            : throw new FormatException($"expected a whole number, found {node.ToJsonString()}");
    }

    private static float[] ReadFloats(JsonNode node, int count)
    {
        var result = new float[count];
        // The length must match exactly: two numbers for a Vector3 fall through to the exception
        // at the end, and a null element throws as well.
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
                // Absent or null members count as 0, so {"y": 2} read with count 3 gives 0, 2, 0.
                // There are four names, so count may not exceed 4.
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
            // A number becomes the enum's raw value without a check that a member has it; names
            // are checked below.
            return Enum.ToObject(type, node.GetValue<int>());
        }

        string name = node.GetValue<string>();
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        // TryParse also accepts digits such as "3" or "-1", which the first-character test turns
        // away. It must run first: a lone "-" fails there, before the index could meet an empty
        // string.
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
}
