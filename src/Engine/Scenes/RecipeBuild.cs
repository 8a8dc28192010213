using System.Reflection;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Builds the dormant object trees of one prepared file: objects and components first, in file order, then every
/// field, so references may point forward. A first build looks up the templates the file names and, when it builds
/// a template, records them in order, with the records its copies share; a copy of that template replays them
/// instead of looking them up or making them again.
/// </summary>
internal sealed class RecipeBuild
{
    private readonly FileRecipe _recipe;
    private readonly SceneReader? _reader;
    private readonly Dictionary<string, SceneObject>? _ids;
    private readonly List<(Component Component, ComponentRecipe Recipe)> _pendingFields;
    private readonly List<object>? _recorded;
    private readonly object[]? _replayed;
    private int _replayAt;

    // Inside a shared record nothing is recorded: copies replay the whole record.
    private int _sharedDepth;

    private RecipeBuild(FileRecipe recipe, SceneReader? reader, List<object>? recorded, object[]? replayed)
    {
        _recipe = recipe;
        _reader = reader;
        _ids = recipe.IdCount == 0 ? null : new Dictionary<string, SceneObject>(recipe.IdCount, StringComparer.Ordinal);
        _pendingFields = new(recipe.ComponentsWithFields);
        _recorded = recorded;
        _replayed = replayed;
    }

    /// <summary>Builds a scene file's root objects.</summary>
    public static List<SceneObject> Scene(FileRecipe recipe, SceneReader reader)
    {
        var build = new RecipeBuild(recipe, reader, null, null);
        var roots = new List<SceneObject>(recipe.Roots.Length);
        foreach (ObjectRecipe root in recipe.Roots)
        {
            roots.Add(build.Create(root, null));
        }

        build.ApplyFields();
        return roots;
    }

    /// <summary>Builds a template file's tree; the tree keeps what a copy needs to be built the same way.</summary>
    public static SceneObject Template(FileRecipe recipe, SceneReader reader)
    {
        var recorded = new List<object>();
        SceneObject root = new RecipeBuild(recipe, reader, recorded, null).BuildOne();
        root.TemplateSource = new TemplateSource(recipe, [.. recorded]);
        return root;
    }

    /// <summary>Builds a copy of a template from its recipe and what its first build found and made to share.</summary>
    public static SceneObject Copy(TemplateSource source) => new RecipeBuild(source.Recipe, null, null, source.Shared).BuildOne();

    /// <summary>What converting or resolving a value can throw for a bad file (reported with its place in the file).</summary>
    public static bool IsValueFailure(Exception e) =>
        e is FormatException or InvalidOperationException or ArgumentException or InvalidDataException or IOException
            or UnauthorizedAccessException or KeyNotFoundException or OverflowException;

    public object ResolveReference(string id, string? path, Type type)
    {
        if (_ids is null || !_ids.TryGetValue(id, out SceneObject? obj))
        {
            throw new KeyNotFoundException($"no object with id \"{id}\" in this file");
        }

        SceneObject target = string.IsNullOrEmpty(path)
            ? obj
            : obj.Transform.Find(path)?.SceneObject ?? throw new KeyNotFoundException($"object \"{id}\" has no child at \"{path}\"");
        if (type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object))
        {
            return target;
        }

        if (type == typeof(Transform))
        {
            return target.Transform;
        }

        return target.GetComponent(type) ?? throw new FormatException($"object \"{target.Name}\" has no {type.Name}");
    }

    /// <summary>The template a field names: from the file's bundle first, then the built-in resources.</summary>
    public SceneObject ResolveFieldTemplate(string path) => (SceneObject?)Replay() ?? Record(FindTemplate(path)
        ?? throw new KeyNotFoundException($"no template \"{path}\" in the resources"));

    /// <summary>A record that copies of a template share with it: made by the template's build, replayed by copies.</summary>
    public object Shared(RecordValue record)
    {
        if (Replay() is { } replayed)
        {
            return replayed;
        }

        _sharedDepth++;
        object made;
        try
        {
            made = record.MakeNew(this);
        }
        finally
        {
            _sharedDepth--;
        }

        return Record(made);
    }

    /// <summary>Builds a template file's one object.</summary>
    private SceneObject BuildOne()
    {
        SceneObject root = Create(_recipe.Roots[0], null);
        ApplyFields();
        return root;
    }

    private SceneObject Create(ObjectRecipe recipe, Transform? parent)
    {
        SceneObject obj;
        if (recipe.TemplatePath is { } path)
        {
            obj = TemplateCopies.Copy(PlacedTemplate(path, recipe.Name));
            if (recipe.NameGiven)
            {
                obj.Name = recipe.Name;
            }
        }
        else
        {
            obj = SceneObject.CreateDormant(recipe.Name);
        }

        if (recipe.Id.Length > 0)
        {
            _ids!.Add(recipe.Id, obj);
        }

        if (recipe.Tag is { } tag)
        {
            obj.Tag = tag;
        }

        if (recipe.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        if (recipe.Active is { } active)
        {
            obj.SetActiveDormant(active);
        }

        Transform t = obj.Transform;
        t.SetLocalDirect(recipe.Position ?? t.LocalPosition, recipe.Rotation ?? t.LocalRotation, recipe.Scale ?? t.LocalScale);
        parent?.AddChildDormant(t);
        foreach (ComponentRecipe c in recipe.Components)
        {
            Component component;
            try
            {
                component = c.Create();
            }
            catch (TargetInvocationException e)
            {
                throw new SceneFileException(_recipe.File, obj.Name, c.TypeName, null, $"could not be created: {e.InnerException?.Message}");
            }

            if (c.Enabled is { } enabled)
            {
                component.SetEnabledDormant(enabled);
            }

            obj.AddComponentDormant(component);
            if (c.Fields.Length > 0)
            {
                _pendingFields.Add((component, c));
            }
        }

        foreach (ObjectRecipe child in recipe.Children)
        {
            Create(child, t);
        }

        return obj;
    }

    private void ApplyFields()
    {
        foreach ((Component component, ComponentRecipe recipe) in _pendingFields)
        {
            foreach (FieldRecipe field in recipe.Fields)
            {
                object? value;
                try
                {
                    value = field.Value.Make(this);
                }
                catch (SceneFileException)
                {
                    throw;
                }
                catch (Exception e) when (IsValueFailure(e))
                {
                    throw new SceneFileException(_recipe.File, component.SceneObject.Name, recipe.TypeName, field.Name, e.Message);
                }

                field.Field.SetValue(component, value);
            }
        }
    }

    private SceneObject PlacedTemplate(string path, string objectName)
    {
        if (Replay() is { } replayed)
        {
            return (SceneObject)replayed;
        }

        try
        {
            return Record(FindTemplate(path)
                ?? throw new SceneFileException(_recipe.File, objectName, null, null, $"no template \"{path}\" in the resources"));
        }
        catch (ArgumentException e)
        {
            throw new SceneFileException(_recipe.File, objectName, null, null, e.Message);
        }
    }

    private SceneObject? FindTemplate(string path)
    {
        if (_recipe.Scope is not null && _recipe.Scope.TryLoadTemplate(path, out SceneObject? own))
        {
            return own;
        }

        return (_reader ?? throw new InvalidOperationException("a template copy looks up no templates")).Resources.LoadTemplate(path);
    }

    private object? Replay() => _replayed is null || _sharedDepth > 0 ? null : _replayed[_replayAt++];

    private T Record<T>(T found)
        where T : class
    {
        if (_sharedDepth == 0)
        {
            _recorded?.Add(found);
        }

        return found;
    }
}
