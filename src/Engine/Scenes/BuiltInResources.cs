using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// The resources shipped under the assets folder's "Resources": templates (JSON object trees) and text files,
/// loaded by path without extension ("Prefabs/Stage/area_01") or all of a folder in a stable (ordinal) order.
/// The files are small and are read ahead on the thread pool at start-up, so look-ups on the frame loop do not
/// wait for the disk.
/// </summary>
public sealed class BuiltInResources
{
    private readonly ConcurrentDictionary<string, string> _text = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<FileRecipe?>> _recipes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private Task _readAhead = Task.CompletedTask;

    public BuiltInResources(string resourcesRoot) => Root = resourcesRoot;

    public string Root { get; }

    internal SceneReader? Reader { get; set; }

    /// <summary>Starts reading every resource file into memory on the thread pool.</summary>
    public void StartReadAhead()
    {
        _readAhead = Task.Run(() =>
        {
            if (!Directory.Exists(Root))
            {
                return;
            }

            foreach (string file in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories))
            {
                string key = KeyOf(file);
                _text.TryAdd(key, File.ReadAllText(file));
            }
        });
    }

    /// <summary>The text of a resource file, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        string key = Normalise(path);
        if (_text.TryGetValue(key, out string? text))
        {
            return text;
        }

        _readAhead.Wait();
        if (_text.TryGetValue(key, out text))
        {
            return text;
        }

        string? file = FindFile(key);
        if (file is null)
        {
            return null;
        }

        text = File.ReadAllText(file);
        _text[key] = text;
        return text;
    }

    /// <summary>The dormant object tree of a template; copy it with <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.</summary>
    public SceneObject? LoadTemplate(string path)
    {
        string key = Normalise(path);
        if (_templates.TryGetValue(key, out SceneObject? built))
        {
            return built;
        }

        FileRecipe? recipe = TemplateRecipe(key);
        if (recipe is null)
        {
            return null;
        }

        if (!_building.Add(key))
        {
            throw new SceneFileException(recipe.File, null, null, null, "template includes itself");
        }

        try
        {
            built = (Reader ?? throw new InvalidOperationException("no scene reader")).BuildTemplate(recipe);
        }
        finally
        {
            _building.Remove(key);
        }

        _templates[key] = built;
        return built;
    }

    /// <summary>
    /// Starts preparing every template directly in these folders, and the templates they name, on the thread pool,
    /// so that their first load on the frame loop only builds them. For templates the game loads by folder, which
    /// no scene file names. A fault in a file is reported when it is loaded.
    /// </summary>
    public void PrepareAhead(params string[] folders)
    {
        SceneReader reader = Reader ?? throw new InvalidOperationException("no scene reader");
        Task.Run(() =>
        {
            foreach (string folder in folders)
            {
                foreach (string key in KeysIn(folder))
                {
                    reader.PrepareTemplateAhead(key);
                }
            }
        });
    }

    /// <summary>Every template directly in <paramref name="folder"/>, ordered by file name.</summary>
    public List<SceneObject> LoadAllTemplates(string folder)
    {
        var result = new List<SceneObject>();
        foreach (string key in KeysIn(folder))
        {
            if (LoadTemplate(key) is { } t)
            {
                result.Add(t);
            }
        }

        return result;
    }

    /// <summary>The resource paths (without extension) directly in <paramref name="folder"/>, ordered by name.</summary>
    public List<string> KeysIn(string folder)
    {
        string prefix = Normalise(folder).TrimEnd('/') + "/";
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        string dir = Path.Combine(Root, prefix);
        if (Directory.Exists(dir))
        {
            foreach (string file in Directory.EnumerateFiles(dir))
            {
                keys.Add(KeyOf(file));
            }
        }

        return [.. keys];
    }

    /// <summary>
    /// The prepared template file of a resource, read and checked once (a fault in it is reported the same way
    /// every time); null when there is none. Thread-safe: scene loads prepare the templates they name on the
    /// thread pool.
    /// </summary>
    internal FileRecipe? TemplateRecipe(string path)
    {
        string key = Normalise(path);
        return _recipes.GetOrAdd(key, k => new Lazy<FileRecipe?>(() => PrepareTemplate(k))).Value;
    }

    private FileRecipe? PrepareTemplate(string key)
    {
        string? text = LoadText(key);
        if (text is null)
        {
            return null;
        }

        string file = $"Resources/{key}.json";
        JsonNode node;
        try
        {
            node = JsonText.Parse(text) ?? throw new System.Text.Json.JsonException("empty file");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new SceneFileException(file, null, null, null, $"not valid JSON: {e.Message}");
        }

        return (Reader ?? throw new InvalidOperationException("no scene reader")).PrepareTemplate(node, file);
    }

    private static string Normalise(string path)
    {
        string p = path.Replace('\\', '/');
        if (p.Length == 0 || p.StartsWith('/') || p.Split('/').Contains(".."))
        {
            throw new ArgumentException($"resource path '{path}' must be relative and stay inside the resources folder", nameof(path));
        }

        return p;
    }

    private string KeyOf(string file)
    {
        string rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
        int dot = rel.LastIndexOf('.');
        int slash = rel.LastIndexOf('/');
        return dot > slash ? rel[..dot] : rel;
    }

    private string? FindFile(string key)
    {
        string dir = Path.GetDirectoryName(Path.Combine(Root, key))!;
        string name = Path.GetFileName(key);
        if (!Directory.Exists(dir))
        {
            return null;
        }

        foreach (string file in Directory.EnumerateFiles(dir, name + ".*"))
        {
            return file;
        }

        return null;
    }
}
