using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Scenes;

/// <summary>
/// Assets and templates that a file being read may name besides the built-in ones (the bundle the file came from).
/// <see cref="HasAsset"/> and <see cref="TryLoadAsset"/> may be called from the thread pool; templates are built
/// on the main thread.
/// </summary>
public interface IAssetSource
{
    bool HasAsset(string path);

    bool TryLoadAsset(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? asset);

    bool HasTemplate(string path);

    bool TryLoadTemplate(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SceneObject? template);
}
