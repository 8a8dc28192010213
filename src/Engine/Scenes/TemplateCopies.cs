using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Copies object trees. A template loaded from a file is an asset nobody changes: its copies are built from the
/// prepared file, which is what a field-by-field copy of it would give, without reading every field back. Any
/// other tree (a live object, a part of a template) is copied field by field.
/// </summary>
internal static class TemplateCopies
{
    public static SceneObject Copy(SceneObject original) =>
        original.TemplateSource is { } source && original.IsAlive ? RecipeBuild.Copy(source) : TreeCloner.Clone(original);
}
