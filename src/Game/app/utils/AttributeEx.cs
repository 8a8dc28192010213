using System.Reflection;

namespace mfw;

public static class AttributeEx
{
    /// <summary>The string value attached to an enum member, or null when it has none.</summary>
    public static string? GetEnumStringValue(this System.Enum value)
    {
        FieldInfo? field = value.GetType().GetField(value.ToString());
        return field?.GetCustomAttributes<StringValueAttribute>(false).FirstOrDefault()?.StringValue;
    }
}
