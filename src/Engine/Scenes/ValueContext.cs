using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>What a field value in a file can refer to: objects of the same file, assets and templates.</summary>
internal readonly struct ValueContext(SceneReader reader, SceneReader.Build build)
{
    public SceneObject ResolveRef(string id, string? path)
    {
        if (!build.Ids.TryGetValue(id, out SceneObject? obj))
        {
            throw new KeyNotFoundException($"no object with id \"{id}\" in this file");
        }

        if (string.IsNullOrEmpty(path))
        {
            return obj;
        }

        return obj.Transform.Find(path)?.SceneObject ?? throw new KeyNotFoundException($"object \"{id}\" has no child at \"{path}\"");
    }

    public object LoadAsset(string path) => reader.Assets.Load(path);

    public SceneObject LoadTemplate(string path) =>
        reader.Resources.LoadTemplate(path) ?? throw new KeyNotFoundException($"no template \"{path}\" in the resources");
}
