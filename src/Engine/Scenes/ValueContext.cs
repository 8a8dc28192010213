/*
 * Turns the ids and paths written in one file into live objects. Ids are looked up only among the
 * objects of this build; assets and templates are tried in the build's scope, when it has one, and
 * then in the reader's own stores.
 */
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>What a field value in a file can refer to: objects of the same file, assets and templates.</summary>
internal sealed class ValueContext(SceneReader reader, SceneReader.Build build) : IAssetResolver
{
    public SceneObject ResolveRef(string id, string? path)
    {
        if (!build.Ids.TryGetValue(id, out SceneObject? obj))
        {
            throw new KeyNotFoundException($"no object with id \"{id}\" in this file");
        }

        // An empty path means the object itself; a path that finds no child throws rather than
        // giving null.
        if (string.IsNullOrEmpty(path))
        {
            return obj;
        }

        return obj.Transform.Find(path)?.SceneObject ?? throw new KeyNotFoundException($"object \"{id}\" has no child at \"{path}\"");
    }

    public object LoadAsset(string path) =>
        build.Scope is not null && build.Scope.TryLoadAsset(path, out object? own) ? own : reader.Assets.Load(path);

    public SceneObject LoadTemplate(string path)
    {
        if (build.Scope is not null && build.Scope.TryLoadTemplate(path, out SceneObject? own))
        {
            return own;
        }

        return reader.Resources.LoadTemplate(path) ?? throw new KeyNotFoundException($"no template \"{path}\" in the resources");
    }
}
