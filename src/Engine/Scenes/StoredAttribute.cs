namespace QuokkaHops.Engine.Scenes;

/// <summary>Marks a non-public field as stored: scene files can set it and template copies carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class StoredAttribute : Attribute
{
}

/// <summary>Keeps a public field out of scene files and template copies (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotStoredAttribute : Attribute
{
}
