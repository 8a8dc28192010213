using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>A prepared component: its type, found once by the file's name for it, its enabled flag and its fields.</summary>
internal sealed class ComponentRecipe(Type type, string typeName, bool? enabled)
{
    public Type Type { get; } = type;

    /// <summary>The name the file uses, for messages.</summary>
    public string TypeName { get; } = typeName;

    public bool? Enabled { get; } = enabled;

    /// <summary>Set once while the file is prepared (fields are read after every object, so references may point forward).</summary>
    public FieldRecipe[] Fields { get; private set; } = [];

    internal void SetFields(FieldRecipe[] fields) => Fields = fields;

    public Component Create() => (Component)Activator.CreateInstance(Type)!;
}
