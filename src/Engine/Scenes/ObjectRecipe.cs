using System.Numerics;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// A prepared object of a scene or template file. A placed template (<see cref="TemplatePath"/>) starts as a copy
/// of the template; what the file gives (name, pose, flags, more components and children) is applied on top.
/// </summary>
internal sealed class ObjectRecipe
{
    /// <summary>The file's name for the object, "Object" when it gives none.</summary>
    public required string Name { get; init; }

    /// <summary>Whether the file names the object (a placed template keeps the template's name otherwise).</summary>
    public bool NameGiven { get; init; }

    public string Id { get; init; } = string.Empty;

    public string? TemplatePath { get; init; }

    public string? Tag { get; init; }

    public int? Layer { get; init; }

    public bool? Active { get; init; }

    public Vector3? Position { get; init; }

    public Quaternion? Rotation { get; init; }

    public Vector3? Scale { get; init; }

    public ComponentRecipe[] Components { get; init; } = [];

    public ObjectRecipe[] Children { get; init; } = [];
}
