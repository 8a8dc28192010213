using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>A scene that is in memory: its name and its root objects in order.</summary>
public sealed class LoadedScene
{
    private readonly List<SceneObject> _roots = [];

    internal LoadedScene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once the scene has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> Roots => _roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);
}
