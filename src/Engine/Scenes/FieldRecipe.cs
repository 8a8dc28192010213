using System.Reflection;

namespace QuokkaHops.Engine.Scenes;

/// <summary>One stored field a file sets, found once by name, with its prepared value.</summary>
internal sealed record FieldRecipe(FieldInfo Field, ValueRecipe Value)
{
    public string Name => Field.Name;
}
