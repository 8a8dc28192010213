using System.Text.Json.Nodes;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// The loaded scenes. Scenes are files under the assets folder's "Scenes" ("Scenes/name.json"); they load by name
/// beside the loaded ones and unload by name. Objects marked to survive unloads live in a scene of their own.
/// </summary>
public sealed class SceneDirector
{
    public const string PersistentSceneName = "(kept across unloads)";

    private readonly List<LoadedScene> _loaded = [];
    private readonly List<SceneLoadOperation> _loading = [];
    private readonly List<SceneUnloadOperation> _unloading = [];

    // The scenes folder's files, each prepared once per run; a failed preparation is tried again on the next load.
    private readonly Dictionary<string, Task<FileRecipe>> _prepared = new(StringComparer.Ordinal);
    private LoadedScene? _active;

    internal SceneDirector(SceneReader reader, string scenesRoot)
    {
        Reader = reader;
        ScenesRoot = scenesRoot;
        Persistent = new LoadedScene(PersistentSceneName);
    }

    public string ScenesRoot { get; }

    public SceneReader Reader { get; }

    /// <summary>Where objects marked with <see cref="KeepAcrossUnloads"/> live.</summary>
    public LoadedScene Persistent { get; }

    public IReadOnlyList<LoadedScene> Loaded => _loaded;

    /// <summary>The scene new objects go to; the first scene loaded unless set otherwise.</summary>
    public LoadedScene ActiveScene
    {
        get => _active ?? _loaded.FirstOrDefault() ?? Persistent;
        set => _active = value;
    }

    public int LoadsInProgress => _loading.Count;

    /// <summary>
    /// When set, a load waits for its files in the frame after it started instead of going on without them, so
    /// every load takes the same number of frames. The headless host sets it: its runs repeat frame for frame.
    /// </summary>
    public bool WaitForFiles { get; set; }

    internal static string SceneFileLabel(string name) => $"Scenes/{name}.json";

    /// <summary>Where scenes held by open bundles come from; set by the runtime.</summary>
    internal BundleSystem? Bundles { get; set; }

    /// <summary>Loads a scene at once, before the frame loop starts (the start scene).</summary>
    public LoadedScene LoadNow(string name)
    {
        if (Bundles?.FindScene(name) is { } bundle)
        {
            return Activate(name, Reader.BuildScene(PrepareBundleScene(bundle, name)));
        }

        if (!_prepared.TryGetValue(name, out Task<FileRecipe>? prepared) || !prepared.IsCompletedSuccessfully)
        {
            prepared = Task.FromResult(PrepareSceneFile(name));
            _prepared[name] = prepared;
        }

        return Activate(name, Reader.BuildScene(prepared.Result));
    }

    /// <summary>
    /// Starts reading and preparing these scenes of the scenes folder on the thread pool, so that their first load
    /// finds them prepared (or nearly) instead of starting on them then. A fault in a file is reported when the
    /// scene is loaded; a scene an open bundle holds is loaded from the bundle as before.
    /// </summary>
    public void PrepareAhead(params string[] names)
    {
        foreach (string name in names)
        {
            if (!_prepared.ContainsKey(name))
            {
                _prepared[name] = Task.Run(() => PrepareSceneFile(name));
            }
        }
    }

    /// <summary>
    /// Starts loading a scene beside the loaded ones: from the open bundle that holds a scene of that name (the one
    /// opened last), otherwise from the scenes folder. A file is read and prepared on the thread pool the first
    /// time; later loads of the same scene build from what was prepared then.
    /// </summary>
    public SceneLoadOperation LoadAdditive(string name)
    {
        Task<FileRecipe> prepare;
        if (Bundles?.FindScene(name) is { } bundle)
        {
            prepare = Task.Run(() => PrepareBundleScene(bundle, name));
        }
        else if (!_prepared.TryGetValue(name, out prepare!) || prepare.IsFaulted || prepare.IsCanceled)
        {
            prepare = Task.Run(() => PrepareSceneFile(name));
            _prepared[name] = prepare;
        }

        var op = new SceneLoadOperation(name, prepare);
        _loading.Add(op);
        return op;
    }

    /// <summary>Starts unloading the first loaded scene with this name; null (and a warning) if none is loaded.</summary>
    public SceneUnloadOperation? Unload(string name)
    {
        LoadedScene? scene = Find(name);
        if (scene is null)
        {
            Log.Warning($"scene '{name}' is not loaded; nothing to unload");
            return null;
        }

        var op = new SceneUnloadOperation(scene);
        _unloading.Add(op);
        return op;
    }

    public LoadedScene? Find(string name)
    {
        foreach (LoadedScene s in _loaded)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>Moves a root object (or the root of its tree) to the scene that survives unloads.</summary>
    public void KeepAcrossUnloads(SceneObject obj)
    {
        Transform root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        SceneObject top = root.SceneObject;
        if (top.Scene == Persistent)
        {
            return;
        }

        top.Scene?.RemoveRoot(top);
        top.MoveToSceneAsRoot(Persistent);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an active object in the loaded scenes.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        foreach (LoadedScene scene in _loaded)
        {
            if (FindIn<T>(scene) is { } found)
            {
                return found;
            }
        }

        return FindIn<T>(Persistent);
    }

    /// <summary>Every component of type <typeparamref name="T"/> on active objects in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        foreach (LoadedScene scene in _loaded)
        {
            foreach (SceneObject root in scene.Roots)
            {
                root.GetComponentsInChildren(results);
            }
        }

        foreach (SceneObject root in Persistent.Roots)
        {
            root.GetComponentsInChildren(results);
        }
    }

    internal LoadedScene Activate(string name, List<SceneObject> roots)
    {
        var scene = new LoadedScene(name);
        _loaded.Add(scene);
        foreach (SceneObject root in roots)
        {
            root.AttachToScene(scene, null);
        }

        return scene;
    }

    /// <summary>The scene stage of the frame: advances loads and carries out unloads.</summary>
    internal void Advance()
    {
        for (int i = 0; i < _loading.Count; i++)
        {
            if (_loading[i].Advance(this))
            {
                _loading.RemoveAt(i);
                i--;
            }
        }

        // By index: a destroyed hook may ask for another unload, which is carried out in this same pass.
        for (int i = 0; i < _unloading.Count; i++)
        {
            DestroyScene(_unloading[i].Scene);
            _unloading[i].Finish();
        }

        _unloading.Clear();
    }

    /// <summary>At quit: every object of every scene is destroyed, running its hooks.</summary>
    internal void DestroyAll()
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            DestroyScene(_loaded[i]);
        }

        DestroyRoots(Persistent);
    }

    private void DestroyScene(LoadedScene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }

        DestroyRoots(scene);
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene)
        {
            _active = null;
        }
    }

    private static void DestroyRoots(LoadedScene scene)
    {
        for (int i = scene.Roots.Count - 1; i >= 0; i--)
        {
            scene.Roots[i].DestroyNow();
        }
    }

    private static T? FindIn<T>(LoadedScene scene)
        where T : class
    {
        foreach (SceneObject root in scene.Roots)
        {
            if (root.ActiveSelf && FindActive<T>(root) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static T? FindActive<T>(SceneObject obj)
        where T : class
    {
        if (obj.GetComponent<T>() is { } own)
        {
            return own;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            SceneObject child = obj.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && FindActive<T>(child) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private static string BundleSceneLabel(Bundle bundle, string name) => $"bundle '{bundle.Name}' scene '{name}'";

    private FileRecipe PrepareBundleScene(Bundle bundle, string name)
    {
        string label = BundleSceneLabel(bundle, name);
        JsonNode root;
        try
        {
            root = bundle.ReadScene(name) ?? throw new SceneFileException(label, null, null, null, "no such scene in the bundle");
        }
        catch (Exception e) when (e is BundleFileException or ObjectDisposedException or IOException)
        {
            throw new SceneFileException(label, null, null, null, e.Message);
        }

        return Reader.PrepareScene(root, label, bundle);
    }

    private FileRecipe PrepareSceneFile(string name)
    {
        string label = SceneFileLabel(name);
        string path;
        try
        {
            path = AssetLoaders.ResolveInside(ScenesRoot, name + ".json");
        }
        catch (InvalidDataException e)
        {
            throw new SceneFileException(label, null, null, null, e.Message);
        }

        if (!File.Exists(path))
        {
            throw new SceneFileException(label, null, null, null, "no such scene file");
        }

        JsonNode root;
        try
        {
            root = JsonText.Parse(File.ReadAllBytes(path)) ?? throw new System.Text.Json.JsonException("empty file");
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new SceneFileException(label, null, null, null, $"not valid JSON: {e.Message}");
        }

        return Reader.PrepareScene(root, label);
    }
}
