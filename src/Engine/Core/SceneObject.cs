using System.Runtime.InteropServices;
using QuokkaHops.Engine.Scenes;

namespace QuokkaHops.Engine.Core;

/// <summary>
/// A named object in a scene: a transform, a tag, a layer, an own active flag and a list of components.
/// An object outside every scene (a template's tree) is dormant: its components receive no hooks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name)
        : this(name, Runtime.Current.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, LoadedScene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0..31");
            }

            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The loaded scene this object lives in; null while dormant (template trees).</summary>
    public LoadedScene? Scene { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (Scene is null || !IsAlive)
            {
                return false;
            }

            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? -1;

    /// <summary>Set on the root of a template built from a file: how its copies are built.</summary>
    internal TemplateSource? TemplateSource { get; set; }

    /// <summary>Creates a dormant object that belongs to no scene (used to build templates and scene trees).</summary>
    public static SceneObject CreateDormant(string name) => new(name, null);

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = active;
        StructureChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sets the own active flag of an object that is not in a scene yet, without hooks.</summary>
    internal void SetActiveDormant(bool active) => _activeSelf = active;

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in CollectionsMarshal.AsSpan(_components))
        {
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene is not null)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            SceneObject child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.ActiveSelf)
            {
                continue;
            }

            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object (or component) at the end of this frame, or after a delay in game time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null || !target.IsAlive)
        {
            return;
        }

        Runtime.Current.Destroyer.Schedule(target, delaySeconds);
    }

    /// <summary>Destroys the object (or component) now, running its disabled and destroyed hooks first.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case SceneObject o when o.IsAlive:
                o.DestroyNow();
                break;
            case Component c when c.IsAlive:
                c.SceneObject.RemoveComponentNow(c);
                break;
        }
    }

    /// <summary>
    /// Copies <paramref name="original"/> with its children, components and field values, remapping every
    /// reference inside the copied tree to the copy. The copy, named after the original with "(Clone)" appended,
    /// goes under <paramref name="parent"/>, or to the root of the active scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, parent, worldPose: false);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Instantiate(original, position, rotation, parent, worldPose: true);

    private static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent, bool worldPose)
    {
        SceneObject copy = TemplateCopies.Copy(original);
        copy.Name = original.Name + "(Clone)";
        if (worldPose && parent is not null)
        {
            position = parent.InverseTransformPoint(position);
            rotation = System.Numerics.Quaternion.Concatenate(rotation, System.Numerics.Quaternion.Inverse(parent.Rotation));
        }

        copy.Transform.SetLocalDirect(position, rotation, original.Transform.LocalScale);
        LoadedScene scene = parent?.SceneObject.Scene ?? Runtime.Current.Scenes.ActiveScene;
        copy.AttachToScene(scene, parent);
        return copy;
    }

    public override string ToString() => Name;

    /// <summary>Puts a dormant tree into <paramref name="scene"/> and runs the hooks of its active part.</summary>
    internal void AttachToScene(LoadedScene scene, Transform? parent)
    {
        SetSceneRecursive(scene);
        if (parent is not null)
        {
            parent.AddChildDormant(Transform);
        }
        else
        {
            scene.AddRoot(this);
        }

        if (ActiveInHierarchy)
        {
            Runtime.Current.Lifecycle.Activate(this);
        }
    }

    internal void MoveToScene(LoadedScene? scene)
    {
        if (scene is not null && Scene != scene)
        {
            SetSceneRecursive(scene);
        }
    }

    internal void MoveToSceneAsRoot(LoadedScene scene)
    {
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>
    /// The root of a tree a kept walk covers (a canvas): only a change at or below such an object moves the
    /// runtime's walked structure version on, so the frames' many changes in the world leave the UI's walk standing.
    /// </summary>
    internal bool WalkRoot { get; set; }

    /// <summary>This object or one above it is a <see cref="WalkRoot"/>.</summary>
    internal bool UnderWalkRoot
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.WalkRoot)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// Tells the runtime its structure changed, for an object in a scene (dormant trees may be built off the main
    /// thread); a change under a walk root now or, with <paramref name="wasUnderWalkRoot"/>, before it concerns walks.
    /// </summary>
    internal void StructureChanged(bool wasUnderWalkRoot = false)
    {
        if (Scene is not null)
        {
            Runtime.StructureChanged(wasUnderWalkRoot || UnderWalkRoot);
        }
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }

        if (now)
        {
            Runtime.Current.Lifecycle.Activate(this);
        }
        else
        {
            Runtime.Current.Lifecycle.Deactivate(this);
        }
    }

    internal void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            Runtime.Current.Lifecycle.Deactivate(this);
        }

        DestroyTreeHooks();
        if (Transform.Parent is not null)
        {
            Transform.DetachFromParentForDestroy();
        }
        else
        {
            Scene?.RemoveRoot(this);
        }
    }

    internal void AddComponentDormant(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    private Component AddComponent(Component component)
    {
        AddComponentDormant(component);
        StructureChanged();
        if (ActiveInHierarchy)
        {
            Runtime.Current.Lifecycle.ActivateComponent(component);
        }

        return component;
    }

    private void RemoveComponentNow(Component component)
    {
        if (ActiveInHierarchy)
        {
            Runtime.Current.Lifecycle.DeactivateComponent(component);
        }

        Runtime.Current.Lifecycle.DestroyComponent(component);
        _components.Remove(component);
        StructureChanged();
    }

    private void DestroyTreeHooks()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).SceneObject.DestroyTreeHooks();
        }

        foreach (Component c in _components)
        {
            Runtime.Current.Lifecycle.DestroyComponent(c);
        }

        MarkDestroyed();
    }

    private void SetSceneRecursive(LoadedScene scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.SetSceneRecursive(scene);
        }
    }
}
