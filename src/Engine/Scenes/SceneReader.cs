using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Builds object trees from scene and template files. A scene file is <c>{"objects": [ ... ]}</c>; a template file
/// is one object. An object is
/// <c>{"id", "name", "tag", "layer", "active", "position", "rotation" (Euler degrees), "scale", "components", "children"}</c>
/// or a placed template <c>{"template": "Prefabs/...", "id", "name", "position", "rotation", "scale", "active"}</c>.
/// A component is <c>{"type": "Name", "enabled": bool, "fields": { ... }}</c>; field values are JSON values,
/// <c>{"ref": "id", "path": "Child/Name"}</c> for objects, transforms and components in the same file,
/// <c>{"asset": "Sounds/x.wav"}</c> for assets and <c>{"template": "Prefabs/..."}</c> for templates.
/// A file is prepared once (read, checked, its values converted and its assets loaded; on the thread pool) into a
/// recipe that objects are then built from on the main thread, as often as the file is loaded.
/// </summary>
public sealed class SceneReader
{
    private readonly BuiltInResources _resources;
    private readonly AssetLoaders _assets;

    // Template files prepared ahead by Preload, found again when the same parsed file is built.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonNode, FileRecipe> _preloaded = [];

    public SceneReader(BuiltInResources resources, AssetLoaders assets)
    {
        _resources = resources;
        _assets = assets;
        resources.Reader = this;
    }

    public AssetLoaders Assets => _assets;

    public BuiltInResources Resources => _resources;

    /// <summary>
    /// Thread-pool side of loading a template file: prepares it, loading the assets it names, and prepares the
    /// built-in templates it names, so that <see cref="BuildTemplate(JsonNode, string, IAssetSource?)"/> of the same
    /// parsed file only builds. Faults in the file are reported when it is built.
    /// </summary>
    public void Preload(JsonNode root, string file, IAssetSource? scope = null)
    {
        try
        {
            FileRecipe recipe = RecipeReader.ReadTemplate(root, file, scope, _assets);
            PrepareNamedTemplates(recipe);
            _preloaded.AddOrUpdate(root, recipe);
        }
        catch (SceneFileException)
        {
            // Reported with its object, component and field when the file is built.
        }
    }

    /// <summary>Builds a template file's dormant tree. <paramref name="scope"/> (a bundle) is asked first for what it names.</summary>
    public SceneObject BuildTemplate(JsonNode root, string file, IAssetSource? scope = null) =>
        RecipeBuild.Template(
            _preloaded.TryGetValue(root, out FileRecipe? ready) && ready.File == file && ready.Scope == scope ? ready : RecipeReader.ReadTemplate(root, file, scope, _assets),
            this);

    /// <summary>
    /// Prepares a scene file (safe on the thread pool). <paramref name="scope"/> (a bundle) is asked first for the
    /// assets and templates the file names; what it lacks comes from the built-in assets and resources.
    /// </summary>
    internal FileRecipe PrepareScene(JsonNode root, string file, IAssetSource? scope = null)
    {
        FileRecipe recipe = RecipeReader.ReadScene(root, file, scope, _assets);
        PrepareNamedTemplates(recipe);
        return recipe;
    }

    internal FileRecipe PrepareTemplate(JsonNode root, string file) => RecipeReader.ReadTemplate(root, file, null, _assets);

    /// <summary>Builds the root objects of a prepared scene file (main thread).</summary>
    internal List<SceneObject> BuildScene(FileRecipe recipe) => RecipeBuild.Scene(recipe, this);

    /// <summary>Builds the dormant tree of a prepared template file (main thread).</summary>
    internal SceneObject BuildTemplate(FileRecipe recipe) => RecipeBuild.Template(recipe, this);

    /// <summary>Prepares a built-in template and those it names, on the thread pool; faults wait for its load.</summary>
    internal void PrepareTemplateAhead(string path)
    {
        try
        {
            if (_resources.TemplateRecipe(path) is { } recipe)
            {
                PrepareNamedTemplates(recipe);
            }
        }
        catch (Exception e) when (e is SceneFileException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // Reported with its object, component and field when the template is loaded.
        }
    }

    /// <summary>Prepares the built-in templates a file names, and those they name, once each.</summary>
    private void PrepareNamedTemplates(FileRecipe recipe)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var waiting = new Stack<FileRecipe>();
        waiting.Push(recipe);
        while (waiting.TryPop(out FileRecipe? next))
        {
            foreach (string path in next.TemplatePaths)
            {
                if (!seen.Add(path) || next.Scope?.HasTemplate(path) == true)
                {
                    continue;
                }

                try
                {
                    if (_resources.TemplateRecipe(path) is { } named)
                    {
                        waiting.Push(named);
                    }
                }
                catch (Exception e) when (e is SceneFileException or ArgumentException)
                {
                    // Reported with its object, component and field when the file is built.
                }
            }
        }
    }
}
