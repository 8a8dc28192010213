using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// The single owner of the game's asset bundles. A content update fetches the bundle list, judges which bundles the
/// bundle cache lacks at the listed checksum, opens the current ones, has the display download the others and stores
/// the completed versions. Afterwards it is the front door for loading assets by bundle and object name, through its
/// loader and its resource pool.
/// </summary>
public sealed partial class assetbundleMgr : Component, ab.IAssetBundleFileEvent
{
    public const string OBJECT_NAME = "_AssetBundleManager";
    public const string OBJECT_POOL_PREFAB_PATH = "Prefabs/ResourcePool";

    private static readonly RunLocal<assetbundleMgr?> s_instance = new();

    [QuokkaHops.Engine.Scenes.NotStored]
    public bool mInited;

    /// <summary>Shows or hides the download display; the display sets it.</summary>
    [QuokkaHops.Engine.Scenes.NotStored]
    public Action<bool>? notify_CanShowUI;

    /// <summary>The caller's completion callback of the running update.</summary>
    [QuokkaHops.Engine.Scenes.NotStored]
    public Action? onDownload_Completed_Callback;

    [QuokkaHops.Engine.Scenes.NotStored]
    public ab.IAssetFileLoader? assetLoader;

    [QuokkaHops.Engine.Scenes.NotStored]
    public ResourcePool? resourcePool;

    /// <summary>Raised with a bundle name when a bundle file has been opened.</summary>
    public event Action<string>? onLoad_AssetBundleFile;

    /// <summary>Raised with a bundle name before a bundle file is closed.</summary>
    public event Action<string>? onUnload_AssetBundleFile;

    /// <summary>Raised with the reason when an update ends without completing (the user may start it again).</summary>
    public event Action<string>? onUpdate_Stopped;

    /// <summary>Raised when an update has completed: every listed bundle is current and open.</summary>
    public event Action? onUpdate_Completed;

    /// <summary>The manager of this run: the one in the loaded scenes, or a new one on its own object.</summary>
    public static assetbundleMgr inst
    {
        get
        {
            if (s_instance.Value is { IsAlive: true } current)
            {
                return current;
            }

            s_instance.Value = Runtime.Current.Scenes.FindFirst<assetbundleMgr>() ?? new SceneObject(OBJECT_NAME).AddComponent<assetbundleMgr>();
            return s_instance.Value;
        }
    }

    /// <summary>True from the start of an update until it completes or stops.</summary>
    public bool IsUpdating { get; private set; }

    public static string AssetBundleFileExt => ab.BundleFileLoader.ASSET_BUNDLE_FILE_EXT;

    public static string LocalDev_AssetBundleFileDirectory_IOS => ab.BundleFileLoader.LocalDev_AssetBundle_Path_IOS;

    public static string LocalDev_AssetBundleFileDirectory_AOS => ab.BundleFileLoader.LocalDev_AssetBundle_Path_AOS;

    public static string LocalDev_AssetBundleFileDirectory => LocalDev_AssetBundleFileDirectory_AOS;

    /// <summary>Creates the loader and the resource pool, once per run.</summary>
    public void init()
    {
        Log.Info("assetbundleMgr init.");
        if (mInited)
        {
            Log.Info("번들: assetbundleMgr 초기화 된 상태 - 초기화 안함");
            return;
        }

        var loader = new ab.BundleFileLoader();
        loader.Initialize(this, this);
        assetLoader = loader;
        if (Runtime.Current.Resources.LoadTemplate(OBJECT_POOL_PREFAB_PATH) is SceneObject template)
        {
            resourcePool = SceneObject.Instantiate(template, Transform).GetComponent<ResourcePool>();
        }

        if (resourcePool is null)
        {
            Log.Error("번들: no resource pool in the built-in resource " + OBJECT_POOL_PREFAB_PATH);
        }

        mInited = true;
    }

    public void OnAssetBundleFileLoaded(string bundleName) => Raise(onLoad_AssetBundleFile, bundleName, "번들:다운: onLoad_AssetBundleFile 콜 실패");

    public void OnAssetBundleFileUnloaded(string bundleName) => Raise(onUnload_AssetBundleFile, bundleName, "번들:다운: onUnload_AssetBundleFile 콜 실패");

    /// <summary>Ends a running update that cannot go on; the panel offers to start it again.</summary>
    public void StopUpdate(string reason)
    {
        if (!IsUpdating)
        {
            return;
        }

        IsUpdating = false;
        Log.Warning("번들: update stopped: " + reason);
        onUpdate_Stopped?.Invoke(reason);
    }

    protected override void OnCreated()
    {
        if (s_instance.Value is not { IsAlive: true })
        {
            s_instance.Value = this;
        }

        Transform.SetParent(null);
        Runtime.Current.Scenes.KeepAcrossUnloads(SceneObject);
    }

    /// <summary>The manager of this run when there is one; nothing is created.</summary>
    public static assetbundleMgr? Existing => s_instance.TryGetValue(out assetbundleMgr? current) && current is { IsAlive: true } ? current : null;

    /// <summary>The downloader's notification lists outlive the run; the loader leaves them with the manager.</summary>
    protected override void OnDestroyed() => assetLoader?.Clear();

    private static void Raise(Action<string>? handlers, string bundleName, string failure)
    {
        if (handlers is null)
        {
            Log.Info(failure);
            return;
        }

        handlers(bundleName);
    }
}
