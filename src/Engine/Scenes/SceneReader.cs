using System.Numerics;
using System.Reflection;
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
/// Objects are built first and fields set afterwards, so references may point forward.
/// </summary>
public sealed class SceneReader
{
    private static readonly HashSet<string> s_objectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "comment"];
    private static readonly HashSet<string> s_componentKeys = ["type", "enabled", "fields", "comment"];

    private readonly BuiltInResources _resources;
    private readonly AssetLoaders _assets;

    public SceneReader(BuiltInResources resources, AssetLoaders assets)
    {
        _resources = resources;
        _assets = assets;
        resources.Reader = this;
    }

    public AssetLoaders Assets => _assets;

    public BuiltInResources Resources => _resources;

    /// <summary>
    /// Thread-pool side of a load: reads the templates and assets a file names so that building it on the main
    /// thread does not wait for the disk.
    /// </summary>
    public void Preload(JsonNode root, string file, IAssetSource? scope = null)
    {
        var seenTemplates = new HashSet<string>(StringComparer.Ordinal);
        PreloadNode(root, file, seenTemplates, scope);
    }

    /// <summary>
    /// Builds the objects of a scene file. <paramref name="scope"/> (a bundle) is asked first for the assets and
    /// templates the file names; what it lacks comes from the built-in assets and resources.
    /// </summary>
    public List<SceneObject> BuildScene(JsonNode root, string file, IAssetSource? scope = null)
    {
        if (root is not JsonObject top || top["objects"] is not JsonArray objects)
        {
            throw new SceneFileException(file, null, null, null, "a scene file needs an \"objects\" array");
        }

        var build = new Build(file, scope);
        var roots = new List<SceneObject>();
        foreach (JsonNode? node in objects)
        {
            roots.Add(CreateObject(node, build, null));
        }

        ApplyFields(build);
        return roots;
    }

    public SceneObject BuildTemplate(JsonNode root, string file, IAssetSource? scope = null)
    {
        var build = new Build(file, scope);
        SceneObject obj = CreateObject(root, build, null);
        ApplyFields(build);
        return obj;
    }

    private void PreloadNode(JsonNode? node, string file, HashSet<string> seenTemplates, IAssetSource? scope)
    {
        switch (node)
        {
            case JsonObject o:
                foreach ((string key, JsonNode? value) in o)
                {
                    if (key == "template" && value is JsonValue tv && tv.TryGetValue(out string? templatePath) && seenTemplates.Add(templatePath)
                        && scope?.HasTemplate(templatePath) != true)
                    {
                        JsonNode? template;
                        try
                        {
                            template = _resources.LoadJson(templatePath);
                        }
                        catch (ArgumentException)
                        {
                            // A refused path is reported with its object, component and field when the file is built.
                            continue;
                        }

                        if (template is not null)
                        {
                            PreloadNode(template, $"Resources/{templatePath}.json", seenTemplates, null);
                        }
                    }
                    else if (key == "asset" && value is JsonValue av && av.TryGetValue(out string? assetPath)
                        && (scope?.HasAsset(assetPath) == true || _assets.CanLoad(assetPath)))
                    {
                        try
                        {
                            if (scope is null || !scope.TryLoadAsset(assetPath, out _))
                            {
                                _assets.Load(assetPath);
                            }
                        }
                        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                        {
                            // Reported with its object, component and field when the file is built.
                        }
                    }
                    else
                    {
                        PreloadNode(value, file, seenTemplates, scope);
                    }
                }

                break;
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    PreloadNode(item, file, seenTemplates, scope);
                }

                break;
        }
    }

    private SceneObject CreateObject(JsonNode? node, Build build, Transform? parent)
    {
        if (node is not JsonObject o)
        {
            throw new SceneFileException(build.File, null, null, null, "every object must be a JSON object");
        }

        string name = ReadString(o, "name", build, null) ?? "Object";
        foreach ((string key, JsonNode? _) in o)
        {
            if (!s_objectKeys.Contains(key))
            {
                throw new SceneFileException(build.File, name, null, null, $"unknown key \"{key}\"");
            }
        }

        SceneObject obj;
        if (o["template"] is JsonNode templateNode)
        {
            string path = templateNode.GetValueKind() == System.Text.Json.JsonValueKind.String
                ? templateNode.GetValue<string>()
                : throw new SceneFileException(build.File, name, null, null, "\"template\" must be a resource path");
            SceneObject template = LoadTemplateOrFail(path, build, name, null, null);
            obj = TreeCloner.Clone(template);
            if (o["name"] is not null)
            {
                obj.Name = name;
            }
        }
        else
        {
            obj = SceneObject.CreateDormant(name);
        }

        string id = ReadString(o, "id", build, name) ?? string.Empty;
        if (id.Length > 0 && !build.Ids.TryAdd(id, obj))
        {
            throw new SceneFileException(build.File, name, null, null, $"id \"{id}\" is used twice");
        }

        try
        {
            if (o["tag"] is JsonNode tag)
            {
                obj.Tag = tag.GetValue<string>();
            }

            if (o["layer"] is JsonNode layer)
            {
                obj.Layer = layer.GetValue<int>();
            }

            if (o["active"] is JsonNode active)
            {
                obj.SetActiveDormant(active.GetValue<bool>());
            }

            Vector3 position = o["position"] is JsonNode p ? ValueReader.ReadVector3(p) : obj.Transform.LocalPosition;
            Quaternion rotation = o["rotation"] is JsonNode r ? ValueReader.ReadRotation(r) : obj.Transform.LocalRotation;
            Vector3 scale = o["scale"] is JsonNode s ? ValueReader.ReadVector3(s) : obj.Transform.LocalScale;
            obj.Transform.SetLocalDirect(position, rotation, scale);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            throw new SceneFileException(build.File, name, null, null, e.Message);
        }

        if (parent is not null)
        {
            parent.AddChildDormant(obj.Transform);
        }

        foreach (JsonNode? c in ReadArray(o, "components", build, name))
        {
            CreateComponent(c, obj, build);
        }

        foreach (JsonNode? child in ReadArray(o, "children", build, name))
        {
            CreateObject(child, build, obj.Transform);
        }

        return obj;
    }

    private static void CreateComponent(JsonNode? node, SceneObject obj, Build build)
    {
        if (node is not JsonObject c || c["type"] is not JsonValue typeValue || !typeValue.TryGetValue(out string? typeName))
        {
            throw new SceneFileException(build.File, obj.Name, null, null, "every component needs a \"type\"");
        }

        foreach ((string key, JsonNode? _) in c)
        {
            if (!s_componentKeys.Contains(key))
            {
                throw new SceneFileException(build.File, obj.Name, typeName, null, $"unknown key \"{key}\"");
            }
        }

        Type type = ComponentTypes.Find(typeName)
            ?? throw new SceneFileException(build.File, obj.Name, typeName, null, "no such component type (or the short name is ambiguous)");
        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            throw new SceneFileException(build.File, obj.Name, typeName, null, $"could not be created: {e.InnerException?.Message}");
        }

        if (c["enabled"] is JsonNode enabled)
        {
            component.SetEnabledDormant(enabled.GetValueKind() switch
            {
                System.Text.Json.JsonValueKind.True => true,
                System.Text.Json.JsonValueKind.False => false,
                _ => throw new SceneFileException(build.File, obj.Name, typeName, null, "\"enabled\" must be true or false"),
            });
        }

        obj.AddComponentDormant(component);
        if (c["fields"] is JsonNode fieldsNode)
        {
            JsonObject fields = fieldsNode as JsonObject
                ?? throw new SceneFileException(build.File, obj.Name, typeName, null, "\"fields\" must be an object");
            build.PendingFields.Add((component, typeName, fields));
        }
    }

    private void ApplyFields(Build build)
    {
        foreach ((Component component, string typeName, JsonObject fields) in build.PendingFields)
        {
            foreach ((string fieldName, JsonNode? value) in fields)
            {
                FieldInfo field = StoredFields.Find(component.GetType(), fieldName)
                    ?? throw new SceneFileException(build.File, component.SceneObject.Name, typeName, fieldName, "no such stored field");
                object? converted;
                try
                {
                    converted = ValueReader.Read(value, field.FieldType, new ValueContext(this, build));
                }
                catch (SceneFileException)
                {
                    throw;
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or InvalidDataException or IOException or KeyNotFoundException or OverflowException)
                {
                    throw new SceneFileException(build.File, component.SceneObject.Name, typeName, fieldName, e.Message);
                }

                field.SetValue(component, converted);
            }
        }
    }

    internal SceneObject LoadTemplateOrFail(string path, Build build, string? obj, string? component, string? field)
    {
        if (build.Scope is not null && build.Scope.TryLoadTemplate(path, out SceneObject? own))
        {
            return own;
        }

        try
        {
            return _resources.LoadTemplate(path)
                ?? throw new SceneFileException(build.File, obj, component, field, $"no template \"{path}\" in the resources");
        }
        catch (ArgumentException e)
        {
            throw new SceneFileException(build.File, obj, component, field, e.Message);
        }
    }

    /// <summary>The array under <paramref name="key"/>, empty when the key is absent; anything else is an error.</summary>
    private static JsonArray ReadArray(JsonObject o, string key, Build build, string obj) => o[key] switch
    {
        null => [],
        JsonArray array => array,
        _ => throw new SceneFileException(build.File, obj, null, null, $"\"{key}\" must be an array"),
    };

    private static string? ReadString(JsonObject o, string key, Build build, string? obj)
    {
        if (o[key] is not JsonNode node)
        {
            return null;
        }

        return node.GetValueKind() == System.Text.Json.JsonValueKind.String
            ? node.GetValue<string>()
            : throw new SceneFileException(build.File, obj, null, null, $"\"{key}\" must be a string");
    }

    internal sealed class Build(string file, IAssetSource? scope)
    {
        public string File { get; } = file;

        public IAssetSource? Scope { get; } = scope;

        public Dictionary<string, SceneObject> Ids { get; } = new(StringComparer.Ordinal);

        public List<(Component Component, string TypeName, JsonObject Fields)> PendingFields { get; } = [];
    }
}
