using System.Collections;
using System.Text;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Scenes;

namespace mfw;

/// <summary>
/// Assets loaded ahead of time from bundles, by bundle and object name, so later requests are answered from memory.
/// What to preload is the pool's scene data; when a bundle is closed, the assets preloaded from it are destroyed.
/// </summary>
public sealed class ResourcePool : Component
{
    public bool usePool = true;

    /// <summary>What to preload, in order.</summary>
    public List<PoolInfo> preloadPrefabInfos = [];

    [NotStored]
    public Dictionary<string, object>? createdObjects;

    private readonly StringBuilder tempSb = new();

    /// <summary>Loads every listed asset, one after another; <paramref name="onEnd"/> runs after the last.</summary>
    public void Preload(Action? onEnd)
    {
        if (!usePool)
        {
            onEnd?.Invoke();
            return;
        }

        createdObjects = [];
        StartRoutine(StartToPreload(onEnd));
    }

    public IEnumerator StartToPreload(Action? onEnd)
    {
        var check = new TimeChecker("preload");
        foreach (PoolInfo info in preloadPrefabInfos)
        {
            string key = GetResourcePath(info.assetBundleName, info.objectName);
            if (createdObjects!.ContainsKey(key))
            {
                continue;
            }

            bool done = false;
            assetbundleMgr.inst.LoadFileAsync<object>(
                info.assetBundleName,
                info.objectName,
                loaded =>
                {
                    if (loaded is not null)
                    {
                        createdObjects[key] = loaded;
                    }

                    done = true;
                },
                () =>
                {
                    Log.Warning("풀: " + key + " could not be loaded; the pool goes on without it");
                    done = true;
                });
            while (!done)
            {
                yield return null;
            }
        }

        check.Stop(true);
        Log.Info("풀:ResourcePool stop");
        onEnd?.Invoke();
    }

    /// <summary>The preloaded asset, or null (also before any preload).</summary>
    public object? FindObject(string assetBundleName, string objectName) =>
        createdObjects?.GetValueOrDefault(GetResourcePath(assetBundleName, objectName));

    /// <summary>The key of an asset: "bundle/object".</summary>
    public string GetResourcePath(string assetBundleName, string objectName)
    {
        tempSb.Clear();
        tempSb.Append(System.Globalization.CultureInfo.InvariantCulture, $"{assetBundleName}/{objectName}");
        return tempSb.ToString();
    }

    /// <summary>Opening a bundle changes nothing in the pool.</summary>
    public void OnLoadAssetBundleFile(string bundleName)
    {
    }

    /// <summary>Destroys the assets preloaded from the closing bundle.</summary>
    public void OnUnloadAssetBundleFile(string bundleName)
    {
        if (createdObjects is null)
        {
            return;
        }

        foreach (PoolInfo info in preloadPrefabInfos)
        {
            string key = GetResourcePath(info.assetBundleName, info.objectName);
            if (info.assetBundleName == bundleName && createdObjects.Remove(key, out object? asset) && asset is EngineObject engineObject)
            {
                SceneObject.DestroyImmediate(engineObject);
            }
        }
    }

    protected override void OnFirstFrame()
    {
        assetbundleMgr manager = assetbundleMgr.inst;
        manager.onLoad_AssetBundleFile += OnLoadAssetBundleFile;
        manager.onUnload_AssetBundleFile += OnUnloadAssetBundleFile;
    }

    /// <summary>One asset to preload.</summary>
    public sealed class PoolInfo
    {
        /// <summary>The bundle to load from, as the loader expects it (lower case).</summary>
        public string assetBundleName = string.Empty;

        public string objectName = string.Empty;
    }
}
