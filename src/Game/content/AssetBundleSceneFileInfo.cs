using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;

namespace mfw;

/// <summary>Which bundles a scene needs, set in its template: whether they stay loaded and whether they load ahead.</summary>
public sealed class AssetBundleSceneFileInfo : Component
{
    public List<DependencyFiles> sceneInfos = [];

    [NotStored]
    public Dictionary<string, DependencyFiles>? sceneFinder;

    public bool DonotUnloadBundles(string sceneName) => Find(sceneName)?.doNotUnloadBundles == true;

    public bool NeedToLoadOnPrev(string sceneName) => Find(sceneName)?.prevLoad == true;

    public List<string>? FindSceneBundleFileList(string sceneName) => Find(sceneName)?.bundleNames;

    /// <summary>Builds the finder once; a scene listed twice fails.</summary>
    private DependencyFiles? Find(string sceneName)
    {
        if (sceneFinder is null)
        {
            var finder = new Dictionary<string, DependencyFiles>(StringComparer.Ordinal);
            foreach (DependencyFiles info in sceneInfos)
            {
                finder.Add(info.sceneName, info);
            }

            sceneFinder = finder;
        }

        return sceneFinder.GetValueOrDefault(sceneName);
    }

    public sealed class DependencyFiles
    {
        public string sceneName = string.Empty;
        public bool doNotUnloadBundles;
        public bool prevLoad;
        public List<string> bundleNames = [];
    }
}
