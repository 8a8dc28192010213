using System.Collections;
using mfw;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;

namespace ab;

/// <summary>
/// One open bundle: opens it (from the bundles the content update opened, or from the bundle cache), loads assets
/// from it by object name, keeps the synchronously loaded ones in a small cache, converts them to the requested
/// type and unloads the bundle again.
/// </summary>
public sealed class AssetFile
{
    public Bundle? assetBundle { get; private set; }

    /// <summary>Synchronously loaded assets by object name; created when a bundle is opened.</summary>
    public Dictionary<string, object>? prefabs;

    /// <summary>The open bundle's name, or the empty string when none is open.</summary>
    public string name => assetBundle?.Name ?? string.Empty;

    /// <summary>
    /// Converts a loaded object to <typeparamref name="T"/>: a T as it is, a template's component of type T, a
    /// texture as a sprite over the whole texture; anything else gives null.
    /// </summary>
    public static T? ConvertObject<T>(object? loaded)
        where T : class => loaded switch
        {
            T same => same,
            SceneObject template => template.GetComponent(typeof(T)) as T,
            Texture texture when typeof(T) == typeof(Sprite) => new Sprite(texture) as T,
            _ => null,
        };

    /// <summary>
    /// Opens the listed bundle for synchronous use. A bundle the content update has open is taken as it is; otherwise
    /// the copy in the bundle cache at the listed checksum is opened. A bundle that is in neither is not fetched here
    /// (that is the content update's job), so the call never waits for the network.
    /// </summary>
    public bool Load(string bundlePath, string bundleName)
    {
        Dictionary<string, AssetBundleInfo>? infos = allData.inst.all_bundle_info_dict;
        if (infos is null)
        {
            Log.Info("번들: #########!!!!null");
            return false;
        }

        if (!infos.TryGetValue(bundleName, out AssetBundleInfo? info))
        {
            Log.Info("번들: #########!!!not contain");
            return false;
        }

        Bundle? bundle = FindOpen(bundleName) ?? OpenCached(info, bundleName);
        if (bundle is null)
        {
            Log.Info("번들: Load Fail!");
            return false;
        }

        assetBundle = bundle;
        prefabs = [];
        return true;
    }

    /// <summary>The same as <see cref="StartToLoadAsync"/>; the runner is not needed.</summary>
    public void LoadAsync(Component? runner, string bundlePath, string bundleName, Action? onEnd) => StartToLoadAsync(bundlePath, bundleName, onEnd);

    /// <summary>Picks the bundle from the ones the content update opened; completes before it returns.</summary>
    public void StartToLoadAsync(string bundlePath, string bundleName, Action? onEnd)
    {
        List<Bundle>? opened = allData.inst.all_assetbundle_list;
        if (opened is null)
        {
            Log.Info("번들: LIstAllAssetBundle Null!");
        }

        Log.Info("번들: ######AllAssetBundleCount : " + (opened?.Count ?? 0));
        Bundle? found = null;
        foreach (Bundle bundle in opened ?? [])
        {
            if (!bundle.IsLoaded)
            {
                Log.Info("번들: _Bundle Error!");
            }
            else if (bundle.Name == bundleName)
            {
                found = bundle;
                break;
            }
        }

        if (found is not null)
        {
            if (bundleName.Length > 0)
            {
                found.Name = bundleName;
            }

            assetBundle = found;
            prefabs = [];
        }
        else
        {
            Log.Warning("번들: fail to load asset ab: " + bundlePath);
        }

        onEnd?.Invoke();
    }

    /// <summary>An asset by name, from the cache of loaded assets or the bundle (by type, then by any type).</summary>
    public T? LoadAsset<T>(string objectName)
        where T : class
    {
        if (assetBundle is null)
        {
            Log.Warning("번들: asset " + objectName + " must be load.");
            return null;
        }

        prefabs ??= [];
        if (!prefabs.TryGetValue(objectName, out object? asset))
        {
            var check = new TimeChecker(objectName + " resource load time");
            asset = assetBundle.LoadAsset(objectName, typeof(T)) ?? assetBundle.LoadAsset(objectName);
            check.Stop(true);
            if (asset is null)
            {
                return null;
            }

            prefabs[objectName] = asset;
        }

        T? converted = ConvertObject<T>(asset);
        if (converted is null)
        {
            WarnConversion(objectName);
        }

        return converted;
    }

    /// <summary>Loads an asset off the frame loop and hands it, converted, to <paramref name="onEnd"/> (null when it fails).</summary>
    public void LoadAssetAsync<T>(Component runner, string objectName, Action<T?> onEnd)
        where T : class
    {
        if (assetBundle is null)
        {
            Log.Warning("번들: asset ab must be load.");
            onEnd(null);
            return;
        }

        runner.StartRoutine(CRT_LoadAssetAsync(assetBundle, objectName, onEnd));
    }

    /// <summary>Destroys every cached asset and empties the cache.</summary>
    public void DestroyPrefabs()
    {
        if (prefabs is null)
        {
            return;
        }

        foreach (object asset in prefabs.Values)
        {
            if (asset is EngineObject engineObject)
            {
                SceneObject.DestroyImmediate(engineObject);
            }
        }

        prefabs.Clear();
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        if (assetBundle is null)
        {
            return;
        }

        if (unloadAllLoadedObjects)
        {
            DestroyPrefabs();
        }

        assetBundle.Unload(unloadAllLoadedObjects);
        assetBundle = null;
    }

    private static Bundle? FindOpen(string bundleName)
    {
        foreach (Bundle bundle in allData.inst.all_assetbundle_list ?? [])
        {
            if (bundle.IsLoaded && string.Equals(bundle.Name, bundleName, StringComparison.Ordinal))
            {
                return bundle;
            }
        }

        return null;
    }

    /// <summary>The cached copy at the listed checksum, opened now (a local file; the bundle's index only).</summary>
    private static Bundle? OpenCached(AssetBundleInfo info, string bundleName)
    {
        BundleSystem bundles = Runtime.Current.Bundles;
        ContentHash version = BundleAddress.Version(info.checksum);
        foreach (CachedBundle cached in bundles.Cache.GetCachedVersions(bundleName))
        {
            if (cached.Version == version)
            {
                try
                {
                    Bundle bundle = bundles.OpenFile(cached.Path);
                    bundle.Name = bundleName;
                    return bundle;
                }
                catch (BundleFileException e)
                {
                    Log.Error("번들: cached bundle '" + bundleName + "' could not be opened: " + e.Message);
                    return null;
                }
            }
        }

        return null;
    }

    private IEnumerator CRT_LoadAssetAsync<T>(Bundle bundle, string objectName, Action<T?> onEnd)
        where T : class
    {
        BundleAssetRequest request = bundle.LoadAssetAsync(objectName, typeof(T) == typeof(object) ? null : typeof(T));
        yield return request;
        T? converted = ConvertObject<T>(request.Asset);
        if (converted is null)
        {
            WarnConversion(objectName);
        }

        onEnd(converted);
    }

    private void WarnConversion(string objectName) =>
        Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "번들: asset ab type converting fail. ab: {0}, file: {1}", name, objectName));
}
