using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// What a template tree built from a file keeps so that copies are built from the prepared file instead of
/// being copied field by field: the file's recipe and, in the order the build met them, the templates it named and
/// the records its copies share with it.
/// </summary>
internal sealed class TemplateSource(FileRecipe recipe, object[] shared)
{
    public FileRecipe Recipe { get; } = recipe;

    public object[] Shared { get; } = shared;
}
