namespace mfw;

/// <summary>Attaches a string to an enum member (the scene name of a SceneType member).</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class StringValueAttribute(string value) : Attribute
{
    public string StringValue { get; } = value;
}

/// <summary>Marks a stored field as read-only in editors; no run-time effect.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute(bool runtimeOnly = false) : Attribute
{
    public bool RuntimeOnly { get; } = runtimeOnly;
}
