/*
 * Turns the parsed JSON of one scene or template file into an immutable-after-preparation
 * FileRecipe, from which RecipeBuild later creates the real objects. The work runs in two passes:
 * ReadObject walks the object tree, checking keys, ids, poses and component types, and queues each
 * component's fields; Finish then reads the queued fields through ReadValue. A private reader
 * instance is made per file and holds the ids, template paths and queued fields both passes share,
 * so it must not be reused for a second file. Assets are loaded during this preparation, while
 * references and templates are kept as names and resolved at build time.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Prepares one scene or template file: checks its objects and components first, then reads every field value
/// into its recipe (so references may point forward), loading the assets the values name. Safe on the thread pool.
/// </summary>
internal sealed class RecipeReader : IAssetResolver
{
    /// <summary>
    /// A key outside this set is an error, so a misspelt one is reported instead of ignored.
    /// Matching is case-sensitive. "comment" is accepted but its value is never read. A new key
    /// needs an entry here as well as code in ReadObject.
    /// </summary>
    private static readonly HashSet<string> s_objectKeys = ["id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "comment"];
    private static readonly HashSet<string> s_componentKeys = ["type", "enabled", "fields", "comment"];

    private readonly string _file;
    private readonly IAssetSource? _scope;
    private readonly AssetLoaders _assets;
    /// <summary>
    /// One set for the whole file, nested children included, so an id is unique across the tree and
    /// not just among siblings. Its count sizes the id table of a build.
    /// </summary>
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Collects paths from placed objects and, in the second pass, from field values; repeats are
    /// dropped in Finish.
    /// </summary>
    private readonly List<string> _templates = [];
    /// <summary>
    /// Filled by ReadComponent in file order and read by Finish. An empty "fields" object is queued
    /// too, so the count handed on may exceed the components that really set something; a build
    /// uses it only as a list capacity.
    /// </summary>
    private readonly List<(ComponentRecipe Component, string ObjectName, JsonObject Fields)> _pendingFields = [];

    private RecipeReader(string file, IAssetSource? scope, AssetLoaders assets)
    {
        _file = file;
        _scope = scope;
        _assets = assets;
    }

    public static FileRecipe ReadScene(JsonNode root, string file, IAssetSource? scope, AssetLoaders assets)
    {
        if (root is not JsonObject top || top["objects"] is not JsonArray objects)
        {
            throw new SceneFileException(file, null, null, null, "a scene file needs an \"objects\" array");
        }

        var reader = new RecipeReader(file, scope, assets);
        var roots = new ObjectRecipe[objects.Count];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = reader.ReadObject(objects[i]);
        }

        return reader.Finish(roots);
    }

    /// <summary>
    /// Here the JSON root is itself the object, with no "objects" array around it. The recipe
    /// therefore has exactly one root, which RecipeBuild relies on when it takes Roots[0].
    /// </summary>
    public static FileRecipe ReadTemplate(JsonNode root, string file, IAssetSource? scope, AssetLoaders assets)
    {
        var reader = new RecipeReader(file, scope, assets);
        return reader.Finish([reader.ReadObject(root)]);
    }

    /// <summary>
    /// The file's own source is asked first, so its asset hides a built-in one with the same path.
    /// </summary>
    object IAssetResolver.LoadAsset(string path) =>
        _scope is not null && _scope.TryLoadAsset(path, out object? own) ? own : _assets.Load(path);

    private FileRecipe Finish(ObjectRecipe[] roots)
    {
        // Runs only after every object has been read. Field values can add template paths, so the
        // list below must be taken after this loop. Reading fields must not queue more components,
        // because the list is being enumerated.
        foreach ((ComponentRecipe component, string objectName, JsonObject fields) in _pendingFields)
        {
            component.SetFields(ReadFields(component, objectName, fields));
        }

        return new FileRecipe(_file, _scope, roots, [.. _templates.Distinct(StringComparer.Ordinal)], _ids.Count, _pendingFields.Count);
    }

    private ObjectRecipe ReadObject(JsonNode? node)
    {
        if (node is not JsonObject o)
        {
            throw new SceneFileException(_file, null, null, null, "every object must be a JSON object");
        }

        // Read before anything else so that later errors can say which object they concern; a
        // fault in the name itself is reported without one.
        string name = ReadString(o, "name", null) ?? "Object";
        foreach ((string key, JsonNode? _) in o)
        {
            if (!s_objectKeys.Contains(key))
            {
                throw new SceneFileException(_file, name, null, null, $"unknown key \"{key}\"");
            }
        }

        string? templatePath = null;
        if (o["template"] is JsonNode templateNode)
        {
            templatePath = templateNode.GetValueKind() == JsonValueKind.String
                ? templateNode.GetValue<string>()
                : throw new SceneFileException(_file, name, null, null, "\"template\" must be a resource path");
            _templates.Add(templatePath);
        }

        string id = ReadString(o, "id", name) ?? string.Empty;
        // A missing or empty id means the object cannot be referred to and is not checked. If a
        // root and a deeply nested child both use "door", the second one read fails.
        if (id.Length > 0 && !_ids.Add(id))
        {
            throw new SceneFileException(_file, name, null, null, $"id \"{id}\" is used twice");
        }

        string? tag;
        int? layer;
        bool? active;
        Vector3? position;
        Quaternion? rotation;
        Vector3? scale;
        // Reading a value of the wrong JSON kind throws a general exception that knows nothing of
        // the file; the catch below adds the file and object name.
        try
        {
            tag = o["tag"]?.GetValue<string>();
            layer = o["layer"]?.GetValue<int>();
            // An absent layer is null and passes this test; 0 and 31 pass, -1 and 32 throw and are
            // rewrapped below.
            if (layer is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException("layer", layer, $"layer of '{name}' must be 0..31");
            }

            active = o["active"]?.GetValue<bool>();
            // An absent pose part stays null, which is not the same as zero: the build then keeps
            // the value the new object or template copy already has.
            position = o["position"] is JsonNode p ? ValueReader.ReadVector3(p) : null;
            rotation = o["rotation"] is JsonNode r ? ValueReader.ReadRotation(r) : null;
            scale = o["scale"] is JsonNode s ? ValueReader.ReadVector3(s) : null;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException)
        {
            throw new SceneFileException(_file, name, null, null, e.Message);
        }

        JsonArray components = ReadArray(o, "components", name);
        var componentRecipes = new ComponentRecipe[components.Count];
        for (int i = 0; i < componentRecipes.Length; i++)
        {
            componentRecipes[i] = ReadComponent(components[i], name);
        }

        JsonArray children = ReadArray(o, "children", name);
        var childRecipes = new ObjectRecipe[children.Count];
        for (int i = 0; i < childRecipes.Length; i++)
        {
            childRecipes[i] = ReadObject(children[i]);
        }

        // NameGiven comes from the key's presence, not from the text: a placed template explicitly
        // named "Object" is renamed, while one with no name keeps the template's own.
        return new ObjectRecipe
        {
            Name = name,
            NameGiven = o["name"] is not null,
            Id = id,
            TemplatePath = templatePath,
            Tag = tag,
            Layer = layer,
            Active = active,
            Position = position,
            Rotation = rotation,
            Scale = scale,
            Components = componentRecipes,
            Children = childRecipes,
        };
    }

    private ComponentRecipe ReadComponent(JsonNode? node, string objectName)
    {
        if (node is not JsonObject c || c["type"] is not JsonValue typeValue || !typeValue.TryGetValue(out string? typeName))
        {
            throw new SceneFileException(_file, objectName, null, null, "every component needs a \"type\"");
        }

        foreach ((string key, JsonNode? _) in c)
        {
            if (!s_componentKeys.Contains(key))
            {
                throw new SceneFileException(_file, objectName, typeName, null, $"unknown key \"{key}\"");
            }
        }

        Type type = ComponentTypes.Find(typeName)
            ?? throw new SceneFileException(_file, objectName, typeName, null, "no such component type (or the short name is ambiguous)");
        // Absent and JSON null both give null, and the build then leaves the component's own
        // enabled state alone.
        bool? enabled = c["enabled"] is not JsonNode enabledNode ? null : enabledNode.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SceneFileException(_file, objectName, typeName, null, "\"enabled\" must be true or false"),
        };
        var recipe = new ComponentRecipe(type, typeName, enabled);
        if (c["fields"] is JsonNode fieldsNode)
        {
            JsonObject fields = fieldsNode as JsonObject
                ?? throw new SceneFileException(_file, objectName, typeName, null, "\"fields\" must be an object");
            // Only queued here; until Finish runs, the recipe's Fields is empty.
            _pendingFields.Add((recipe, objectName, fields));
        }

        return recipe;
    }

    private FieldRecipe[] ReadFields(ComponentRecipe component, string objectName, JsonObject fields)
    {
        var result = new FieldRecipe[fields.Count];
        int i = 0;
        foreach ((string fieldName, JsonNode? value) in fields)
        {
            FieldInfo field = StoredFields.Find(component.Type, fieldName)
                ?? throw new SceneFileException(_file, objectName, component.TypeName, fieldName, "no such stored field");
            try
            {
                result[i++] = new FieldRecipe(field, ReadValue(value, field.FieldType));
            }
            catch (SceneFileException)
            {
                // Already names its place in the file, so it passes on unchanged.
                throw;
            }
            catch (Exception e) when (RecipeBuild.IsValueFailure(e))
            {
                // Adds the place to faults from nested values as well: a bad entry deep inside a
                // record or array is reported under the component's outermost field.
                throw new SceneFileException(_file, objectName, component.TypeName, fieldName, e.Message);
            }
        }

        return result;
    }

    /// <summary>
    /// The order of the cases matters, since the first match wins: null, added converters, "ref",
    /// "asset" and "template" objects, plain values, arrays, lists, then records. An object with a
    /// non-null "ref" key is therefore never read as a record.
    /// </summary>
    private ValueRecipe ReadValue(JsonNode? node, Type type)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (node is null)
        {
            // Null becomes the type's default where null is not allowed: an int field gets 0,
            // while int? and string fields get null.
            return new ConstantValue(type.IsValueType && nullable is null ? Activator.CreateInstance(type) : null);
        }

        type = nullable ?? type;

        // Readers that subsystems add give values or shared assets, which every built object may share.
        if (ValueConverters.TryGet(type, out Func<JsonNode, IAssetResolver, object>? custom))
        {
            return new ConstantValue(custom!(node, this));
        }

        if (node is JsonObject o)
        {
            if (o["ref"] is JsonNode refNode)
            {
                // The id is not looked up here; an unknown one fails when objects are built.
                return ReadReference(refNode.GetValue<string>(), o["path"]?.GetValue<string>(), type);
            }

            if (o["asset"] is JsonNode assetNode)
            {
                string path = assetNode.GetValue<string>();
                // The asset is loaded once, now, and the same instance goes to every object built
                // from this recipe.
                object asset = ((IAssetResolver)this).LoadAsset(path);
                return type.IsInstanceOfType(asset)
                    ? new ConstantValue(asset)
                    : throw new FormatException($"asset \"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
            }

            // Just the path is kept, and it is also listed so a load can prepare that template
            // ahead. For other field types a "template" key falls through to the cases below.
            if (o["template"] is JsonNode templateNode && type == typeof(SceneObject))
            {
                string path = templateNode.GetValue<string>();
                _templates.Add(path);
                return new TemplateValue(path);
            }
        }

        if (ValueReader.TryReadPlain(node, type, out object? plain))
        {
            return new ConstantValue(plain);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            return new ArrayValue(element, ReadItems(node, element));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return new ListValue(type, ReadItems(node, type.GetGenericArguments()[0]));
        }

        // Engine objects cannot be written inline, and abstract types, interfaces included, cannot
        // be created, so both end in the error below.
        if (node is JsonObject record && !typeof(EngineObject).IsAssignableFrom(type) && !type.IsAbstract)
        {
            return ReadRecord(record, type);
        }

        throw new FormatException($"cannot read {node.ToJsonString()} as {type.Name}");
    }

    private ValueRecipe[] ReadItems(JsonNode node, Type element)
    {
        JsonArray items = node as JsonArray ?? throw new FormatException("expected an array");
        var result = new ValueRecipe[items.Count];
        for (int i = 0; i < result.Length; i++)
        {
            // A null item takes the element's default and keeps its position: [1, null, 3] read as
            // int[] gives 1, 0, 3.
            result[i] = ReadValue(items[i], element);
        }

        return result;
    }

    /// <summary>
    /// Rejects field types no reference could fill, such as string, during preparation. Interfaces
    /// are allowed because the build searches the target's components by type.
    /// </summary>
    private static ReferenceValue ReadReference(string id, string? path, Type type) =>
        type == typeof(SceneObject) || type == typeof(EngineObject) || type == typeof(object) || type == typeof(Transform)
            || typeof(Component).IsAssignableFrom(type) || type.IsInterface
            ? new ReferenceValue(id, path, type)
            : throw new FormatException($"a reference cannot fill a field of type {type.Name}");

    /// <summary>
    /// Throws plain format errors without a place, relying on ReadFields to add it. Values go back
    /// through ReadValue, so records may hold lists, references and further records.
    /// </summary>
    private RecordValue ReadRecord(JsonObject o, Type type)
    {
        var fields = new FieldRecipe[o.Count];
        int i = 0;
        foreach ((string name, JsonNode? value) in o)
        {
            FieldInfo field = StoredFields.Find(type, name)
                ?? throw new FormatException($"{type.Name} has no stored field \"{name}\"");
            fields[i++] = new FieldRecipe(field, ReadValue(value, field.FieldType));
        }

        return new RecordValue(type, fields);
    }

    /// <summary>The array under <paramref name="key"/>, empty when the key is absent; anything else is an error.</summary>
    private JsonArray ReadArray(JsonObject o, string key, string obj) => o[key] switch
    {
        null => [],
        JsonArray array => array,
        _ => throw new SceneFileException(_file, obj, null, null, $"\"{key}\" must be an array"),
    };

    /// <summary>
    /// Absent and JSON null both return null; an empty string is returned as it is. Numbers and
    /// booleans are refused, not converted.
    /// </summary>
    private string? ReadString(JsonObject o, string key, string? obj)
    {
        if (o[key] is not JsonNode node)
        {
            return null;
        }

        return node.GetValueKind() == JsonValueKind.String
            ? node.GetValue<string>()
            : throw new SceneFileException(_file, obj, null, null, $"\"{key}\" must be a string");
    }
}
