namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// A scene or template file read, parsed and checked once: the description objects are built from, on the main
/// thread, as often as the file is loaded or copied. It never changes after it is prepared, so it may be kept and
/// shared; what it refers to outside itself (templates) is looked up when objects are built.
/// </summary>
internal sealed class FileRecipe(string file, IAssetSource? scope, ObjectRecipe[] roots, string[] templatePaths, int idCount, int componentsWithFields)
{
    /// <summary>The file's label in messages ("Scenes/x.json", "Resources/Prefabs/y.json", a bundle's entry).</summary>
    public string File { get; } = file;

    /// <summary>The bundle the file came from, asked first for the templates it names.</summary>
    public IAssetSource? Scope { get; } = scope;

    public ObjectRecipe[] Roots { get; } = roots;

    /// <summary>Every template the file places or puts into fields, so a load can prepare them ahead.</summary>
    public string[] TemplatePaths { get; } = templatePaths;

    /// <summary>How many objects have an id, and how many components set fields: a build sizes its tables by them.</summary>
    public int IdCount { get; } = idCount;

    public int ComponentsWithFields { get; } = componentsWithFields;
}
