using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// What a template tree built from a file keeps so that copies are built from the prepared file instead of
/// being copied field by field: the file's recipe and, in the order the build met them, the templates it named.
/// </summary>
internal sealed class TemplateSource(FileRecipe recipe, SceneObject[] templates)
{
    public FileRecipe Recipe { get; } = recipe;

    public SceneObject[] Templates { get; } = templates;
}
