/*
 * Loads asset bundles from the shipped folder or the content server, holds them in two
 * reference-counted tables, and unloads them on request. Init must run first because it sets the
 * shipped folder and the server root. The shipped manifest must then be read and saved, since
 * server loads take their versions from it and throw without it. Each load by name goes through
 * LoadInBuildAsync or LoadOutBuildAsync, and both end in Keep, which chooses the table and refuses
 * duplicates. The lookup methods search the saved manifest or the tables, and the unload methods
 * drop an entry once its wrapper reports that it is released.
 */
using System.Collections;
using System.Globalization;
using mfw.Enum;
using mfw.Extension;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>
/// Keeps asset bundles by origin. A bundle name's first path segment says where it lives: "inbuild" bundles ship
/// with the app (the shipped files' "AssetBundles" folder), "outbuild" bundles come from the content server through
/// the versioned bundle cache, at the version the shipped manifest gives. Loaded bundles sit in two tables (scene
/// bundles by requested name, the others by their own name), each wrapped with a reference count.
/// </summary>
public sealed partial class ResourceManager : Singleton<ResourceManager>
{
    /// <summary>
    /// Compared case-sensitively with a name's first segment, so "InBuild/ui" matches neither
    /// constant and the load by name does nothing.
    /// </summary>
    private const string InBuild = "inbuild";
    private const string OutBuild = "outbuild";

    /// <summary>
    /// One shared wait of 0.1 seconds between two checks of the cache, reused by all waiting
    /// routines.
    /// </summary>
    private static readonly WaitSeconds s_cachingPoll = new(0.1f);

    /// <summary>
    /// Both info fields are mutable structs whose members are changed in place, so they cannot be
    /// made readonly. The public properties return copies: a caller holds a snapshot and must read
    /// the property again to see later counts.
    /// </summary>
    private InBuildBundleInfo m_InfoInBuildResource;
    private OutBuildBundleInfo m_InfoOutBuildResource;
    /// <summary>
    /// Keys are case-sensitive in both tables. An entry stays until its wrapper's UnLoad returns
    /// true.
    /// </summary>
    private readonly Dictionary<string, AssetBundleEx> m_DicScenesBundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundleEx> m_DicDependencyBundles = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until InBuildAsscessParentsManifestAsync runs with saving asked for. Until then the
    /// manifest lookups give empty results and server loads throw.
    /// </summary>
    private BundleManifest? m_ManifestParents;

    public InBuildBundleInfo InfoInBuildResource => m_InfoInBuildResource;

    public OutBuildBundleInfo InfoOutBuildResource => m_InfoOutBuildResource;

    /// <summary>The shipped manifest, once loaded with saving asked for.</summary>
    public BundleManifest? Manifest => m_ManifestParents;

    /// <summary>
    /// Must run before any load: until then basicRootPath is null and Path.Combine throws on it.
    /// </summary>
    public override void Init()
    {
        gameGlobal.resourceMgr = inst;
        m_InfoInBuildResource.basicRootPath = System.IO.Path.Combine(Runtime.Current.Folders.Shipped, "AssetBundles");
        string? baseUrl = allData.inst.assetBundleDownloadUrlBase;
        // A null, empty or relative base URL fails here and leaves basicRootUri null, which
        // LoadOutBuildAsync later reports as a failed load instead of throwing.
        if (Uri.TryCreate(baseUrl, UriKind.Absolute, out Uri? root))
        {
            m_InfoOutBuildResource.basicRootUri = root;
        }
        else
        {
            // Without the bundle info there is no server: shipped bundles still load, server bundles say why not.
            Log.Error("ResourceManager: no bundle base URL (" + (baseUrl ?? "none") + "); server bundles cannot load");
        }

        Log.Error("Please Check Build Settings - Platform");
    }

    public void WaitUntilForCachingIsUse(Action callback)
    {
        // Checked here and not in the routine, because an iterator's body does not start until its
        // first step, so a null would surface later and away from the caller.
        ArgumentNullException.ThrowIfNull(callback);
        StartRoutine(CRT_WaitUntilForCachingIsUse(callback));
    }

    /// <summary>
    /// Calls back once, in the first step that finds the cache ready; if that is the first check,
    /// there is no 0.1 second wait. There is no timeout, so a cache that is never ready keeps the
    /// routine polling.
    /// </summary>
    public IEnumerator CRT_WaitUntilForCachingIsUse(Action callback)
    {
        bool first = true;
        while (true)
        {
            Log.Warning(first ? "WaitUntilForCachingIsUse: 시작2" : "WaitUntilForCachingIsUse: 시작4");
            first = false;
            if (Runtime.Current.Bundles.Cache.IsReady)
            {
                Log.Warning("WaitUntilForCachingIsUse: 시작5");
                callback();
                yield break;
            }

            Log.Warning("WaitUntilForCachingIsUse: 시작3");
            yield return s_cachingPoll;
        }
    }

    /// <summary>Every cached version of the bundle, in the cache's order (the one stored last first); empty when none.</summary>
    public CachedBundle[] GetCachedBundle(string bundleName)
    {
        IReadOnlyList<CachedBundle> cached = Runtime.Current.Bundles.Cache.GetCachedVersions(bundleName);
        if (cached.Count > 1)
        {
            Log.Info("excute GetCachedBundle - " + bundleName + "is more than two");
        }

        // The spread copies the list into a new array, so the caller can reorder or replace
        // elements without touching the cache's list.
        return [.. cached];
    }

    /// <summary>
    /// Picks the origin from the first segment: "outbuild/data/items" goes to the server. Any other
    /// prefix returns a completed task without loading or calling back, so the end of the task
    /// alone does not prove that a bundle was loaded.
    /// </summary>
    public Task LoadAssetBundleAsync(string bundleName, Action? onComplete, Action<BundleRequest>? onWait) =>
        FirstSegment(bundleName) switch
        {
            InBuild => LoadAssetBundleAsync(bundleName, BundleFromWhere.INBUILD, onComplete, onWait),
            OutBuild => LoadAssetBundleAsync(bundleName, BundleFromWhere.OUTBUILD, onComplete, onWait),
            _ => Task.CompletedTask,
        };

    /// <summary>
    /// The two origins fail differently. A shipped bundle that cannot be opened throws out of this
    /// task, while a failed server request is only logged and shows itself by onComplete not being
    /// called. Loading a bundle that is already kept throws for both.
    /// </summary>
    public async Task LoadAssetBundleAsync(string bundleName, BundleFromWhere from, Action? onComplete, Action<BundleRequest>? onWait)
    {
        switch (from)
        {
            case BundleFromWhere.INBUILD:
                await LoadInBuildAsync(bundleName);
                onComplete?.Invoke();
                break;
            case BundleFromWhere.OUTBUILD:
                if (await LoadOutBuildAsync(bundleName, onWait))
                {
                    onComplete?.Invoke();
                }

                break;
        }
    }

    /// <summary>Clears every cached version of the bundle but <paramref name="hash"/>; true when all of them went.</summary>
    public bool ClearOtherCachedBundle(string bundleName, ContentHash hash)
    {
        bool ok = true;
        foreach (CachedBundle cached in Runtime.Current.Bundles.Cache.GetCachedVersions(bundleName))
        {
            if (cached.Version != hash)
            {
                // The compound assignment evaluates its right side even when ok is already false,
                // so one version that cannot be cleared does not stop the rest. With versions A, B
                // and C cached and B passed in, A and C are cleared. Nothing to clear gives true.
                ok &= Runtime.Current.Bundles.Cache.ClearCachedVersion(bundleName, cached.Version);
            }
        }

        return ok;
    }

    /// <summary>
    /// Tries both tables, as the caller does not say which kind of bundle it is; a name missing
    /// from a table is ignored there.
    /// </summary>
    public void UnloadAssetBundle(string bundleName, bool useAutoRefDecrease, Action? callback)
    {
        Unload(m_DicScenesBundles, bundleName, useAutoRefDecrease);
        Unload(m_DicDependencyBundles, bundleName, useAutoRefDecrease);
    }

    public void UnloadAssetBundle(string bundleName, bool isSceneBundle, bool useAutoRefDecrease, Action? callback) =>
        Unload(isSceneBundle ? m_DicScenesBundles : m_DicDependencyBundles, bundleName, useAutoRefDecrease);

    /// <summary>Reads the shipped manifest; with <paramref name="changeSaveManifest"/> it becomes the source of versions.</summary>
    public async Task InBuildAsscessParentsManifestAsync(bool changeSaveManifest, Action<BundleManifest?>? callback)
    {
        BundleOpenOperation open = Runtime.Current.Bundles.OpenFileAsync(System.IO.Path.Combine(m_InfoInBuildResource.basicRootPath, BundleManifest.BundleName));
        await open.AsTask();
        // A manifest bundle that did not open ends the method quietly: the callback is not called
        // and the saved manifest stays as it was.
        if (!open.IsDone || open.Bundle is not { } bundle)
        {
            return;
        }

        Log.Info("AsscessParentsManifest : Bundle load is Done");
        BundleAssetRequest load = bundle.LoadAssetAsync(BundleManifest.AssetName, typeof(BundleManifest));
        await load.AsTask();
        // A missing asset or one of another type becomes null here. With saving asked for, that
        // null replaces the manifest held so far, and the callback receives it too.
        var manifest = load.Asset as BundleManifest;
        if (changeSaveManifest)
        {
            m_ManifestParents = manifest;
        }

        callback?.Invoke(manifest);
        // The bundle is closed but its loaded assets are kept, because m_ManifestParents and the
        // callback's receiver go on using the manifest object.
        bundle.Unload(unloadLoadedAssets: false);
        Log.Info("AsscessParentsManifest : Bundle Unload is Done");
    }

    public async Task InBuildBundlesAllLoadProcess()
    {
        // Once a run has finished it is not repeated: loading the same bundles again would make
        // Keep throw on the duplicates.
        if (m_InfoInBuildResource.isAllBundleLoaded)
        {
            Log.Info("InBuildBundlesAllLoadProcess - already Load InBUildBundles");
            return;
        }

        var loads = new List<Task>();
        // The callback runs before this await completes, so loads already holds every started task
        // when WhenAll reads it. The manifest is saved here as well, which is what server loads
        // rely on afterwards.
        await InBuildAsscessParentsManifestAsync(true, manifest =>
        {
            foreach (string name in manifest?.GetAllAssetBundles() ?? [])
            {
                if (FirstSegment(name) == InBuild)
                {
                    // The loaded count rises only after Keep has stored the bundle, so a shipped
                    // bundle that fails is in the maximum but not in the loaded count.
                    loads.Add(LoadAssetBundleAsync(name, BundleFromWhere.INBUILD, () => m_InfoInBuildResource.iBundleLoadedCount++, null));
                    m_InfoInBuildResource.iBundleMaxCount++;
                }
            }
        });
        // Rethrows when a shipped bundle failed, so the flag below is set only if all started
        // loads succeeded.
        await Task.WhenAll(loads);
        m_InfoInBuildResource.isAllBundleLoaded = true;
        Log.Info("LoadInBulidBundles : " + "True");
    }

    public async Task AtOnceOutBuildLoadAsync(Action<string, OutBuildBundleInfo>? onBundleComplete, Action<string, OutBuildBundleInfo, BundleRequest>? onBundleWait)
    {
        Log.Warning("이거 왜안댐");
        var loads = new List<Task>();
        // Names come from the saved manifest; without one the loop has nothing to load.
        foreach (string name in m_ManifestParents?.GetAllAssetBundles() ?? [])
        {
            if (FirstSegment(name) == OutBuild)
            {
                // Loads start one after another without waiting, so they overlap and may complete
                // in any order. Each lambda captures its own name, and the struct is copied when
                // the callback runs, so onBundleComplete sees a count that already includes its
                // bundle.
                loads.Add(LoadAssetBundleAsync(
                    name,
                    BundleFromWhere.OUTBUILD,
                    () => onBundleComplete?.Invoke(name, m_InfoOutBuildResource),
                    request => onBundleWait?.Invoke(name, m_InfoOutBuildResource, request)));
            }
        }

        // A failed request does not fail the batch, because LoadOutBuildAsync returns false for
        // it. The flag below therefore means that all requests have ended; onBundleComplete tells
        // which bundles arrived. Exceptions, such as one for a duplicate bundle, still come out
        // here.
        await Task.WhenAll(loads);
        m_InfoOutBuildResource.isAllBundleLoaded = true;
        Log.Info("AtOnceOutBuildLoadAsync is Success");
    }

    public void ReplaceManifestFromCDN(Action<bool>? callback) => Log.Error("아직 구현 전");

    public IEnumerator CRT_ReplaceManifestFromCDN(Action<bool>? callback)
    {
        string address = m_InfoOutBuildResource.basicRootUri is { } root ? root.Append(BundleManifest.BundleName).AbsoluteUri : BundleManifest.BundleName;
        Log.Info("CRT_ReplaceManifestFromCDN" + address);
        BundleRequest request = Runtime.Current.Bundles.Get(address).Send();
        try
        {
            while (!request.IsDone)
            {
                yield return null;
            }

            if (request.IsNetworkError || request.IsHttpError)
            {
                Log.Info("<color=red>LoadAssetBundleAsync - occurs error during " + address + " loading</color>");
                callback?.Invoke(false);
            }
            else
            {
                Log.Error("아직 구현 전");
                request.Bundle?.Unload(unloadLoadedAssets: true);
            }
        }
        finally
        {
            // Disposes the request after success, after an error and when the callback throws. A
            // routine dropped midway gets here only if its enumerator is disposed.
            request.Dispose();
        }
    }

    /// <summary>The manifest's bundle names that hold "data/" anywhere, in manifest order.</summary>
    public string[] GetNameRelatedDataBundles() =>
        [.. (m_ManifestParents?.GetAllAssetBundles() ?? []).Where(n => n.Contains("data" + "/", StringComparison.Ordinal))];

    public string GetSceneBunbleNameFromManifest(SceneType sceneType) =>
        FirstWithFileName(m_ManifestParents?.GetAllAssetBundles() ?? [], sceneType);

    /// <summary>
    /// Finds only scene bundles that are loaded now, and returns the name they were requested by,
    /// which is also the key for unloading them.
    /// </summary>
    public string GetSceneBunbleNameFromDictionary(SceneType sceneType) => FirstWithFileName(m_DicScenesBundles.Keys, sceneType);

    public string[] GetDependencyBundleNamesFromScene(SceneType sceneType)
    {
        Log.Warning("GetDependencyBundleNamesFromScene: 일단 리턴. ");
        return [];
    }

    public string[] GetDependencyBundleNamesFromScene(string sceneBundleName) =>
        m_ManifestParents?.GetAllDependencies(sceneBundleName) ?? [];

    /// <summary>
    /// Expects the bundle's own name, the key Keep uses in this table; scene bundles are not found
    /// here.
    /// </summary>
    public bool IsLoadedDependencyBundle(string bundleName) => m_DicDependencyBundles.ContainsKey(bundleName);

    public bool IncreaseRefDependencyBundlesAdboutScene(SceneType sceneType)
    {
        Log.Warning("IncreaseRefDependencyBundlesAdboutScene(): 일단 이것 주석 처리. 어떻게든 처리 해야 함");
        return true;
    }

    public bool IncreaseRefDependencyBundlese(string[] bundleNames)
    {
        Log.Warning("IncreaseRefDependencyBundlese; 방식을 다르게 짜야한다.");
        foreach (string name in bundleNames)
        {
            // Each name must already be in the dependency table. A missing one throws
            // KeyNotFoundException after the names before it were counted up, and a name listed
            // twice is counted twice.
            m_DicDependencyBundles[name].IncreaseRef();
        }

        return true;
    }

    public bool DecreaseRefDependencyBundlesAdboutScene(SceneType sceneType)
    {
        Log.Warning("DecreaseRefDependencyBundlesAdboutScene; 방식을 다르게 짜야한다.");
        return true;
    }

    public bool DecreaseRefDependencyBundles(string[] bundleNames)
    {
        foreach (string name in bundleNames)
        {
            // Needs loaded names just as the increase does. This loop leaves the entry in the
            // table; only the unload methods remove it.
            m_DicDependencyBundles[name].DecreaseRef();
        }

        return true;
    }

    /// <summary>Every asset of a bundle, loading the bundle first when it is not in the dependency table.</summary>
    public async Task<object[]> GetBundleContents(string bundleName)
    {
        if (!m_DicDependencyBundles.ContainsKey(bundleName))
        {
            await LoadAssetBundleAsync(bundleName, null, null);
        }

        // The load above fills this key only if it succeeded, the bundle has no scenes and its own
        // name equals bundleName; otherwise the lookup throws KeyNotFoundException. An entry whose
        // bundle is gone gives the InvalidOperationException.
        Bundle bundle = m_DicDependencyBundles[bundleName].assetBundle
            ?? throw new InvalidOperationException($"bundle '{bundleName}' is unloaded");
        BundleAssetRequest all = bundle.LoadAllAssetsAsync();
        await all.AsTask();
        return [.. all.AllAssets];
    }

    /// <summary>The first path segment of a bundle name ("inbuild/ui" gives "inbuild").</summary>
    private static string FirstSegment(string bundleName)
    {
        int slash = bundleName.IndexOf('/');
        // A name without a slash is its own first segment, so plain "inbuild" counts as a shipped
        // bundle.
        return slash < 0 ? bundleName : bundleName[..slash];
    }

    private static string FirstWithFileName(IEnumerable<string> names, SceneType sceneType)
    {
        string wanted = sceneType.GetEnumStringValue() ?? string.Empty;
        foreach (string name in names)
        {
            // Compares the part after the last slash, so "outbuild/scenes/lobby" is matched by
            // "lobby". Without a slash LastIndexOf gives -1, the slice starts at 0 and the whole
            // name is compared. The match is case-sensitive, the first hit wins, and no hit gives
            // an empty string.
            if (name[(name.LastIndexOf('/') + 1)..] == wanted)
            {
                return name;
            }
        }

        return string.Empty;
    }

    private static void Unload(Dictionary<string, AssetBundleEx> table, string bundleName, bool useAutoRefDecrease)
    {
        // The entry is removed only when UnLoad returns true; otherwise it stays, so that later
        // unloads and count changes can still find it.
        if (table.TryGetValue(bundleName, out AssetBundleEx? entry) && entry.UnLoad(useAutoRefDecrease))
        {
            table.Remove(bundleName);
        }
    }

    private async Task LoadInBuildAsync(string bundleName)
    {
        string file = System.IO.Path.Combine(m_InfoInBuildResource.basicRootPath, bundleName);
        BundleOpenOperation open = Runtime.Current.Bundles.OpenFileAsync(file);
        await open.AsTask();
        Bundle bundle = open.Bundle ?? throw new IOException(open.Error ?? $"shipped bundle '{bundleName}' cannot be opened");
        Keep(bundleName, bundle);
    }

    /// <summary>True when the bundle was loaded; a failed request is logged and skipped.</summary>
    private async Task<bool> LoadOutBuildAsync(string bundleName, Action<BundleRequest>? onWait)
    {
        if (m_InfoOutBuildResource.basicRootUri is not { } root)
        {
            Log.Error("LoadAssetBundleAsync - no bundle base URL for " + bundleName);
            return false;
        }

        BundleManifest manifest = m_ManifestParents
            ?? throw new InvalidOperationException($"server bundle '{bundleName}' needs the shipped manifest: load it first (InBuildAsscessParentsManifestAsync)");
        Uri address = root.Append(bundleName);
        // The version comes from the shipped manifest, not from the server, so a changed server
        // file is asked for under a new version only when the manifest's hash changes.
        ContentHash version = manifest.GetAssetBundleHash(bundleName);
        using BundleRequest request = Runtime.Current.Bundles.GetVersioned(address.AbsoluteUri, version, bundleName);
        await request.AsTask(onWait);
        if (request.IsNetworkError || request.IsHttpError || request.Bundle is not { } bundle)
        {
            Log.Error("LoadAssetBundleAsync - occurs error during " + address.AbsoluteUri + " loading");
            return false;
        }

        // Keep comes before the counter because it throws on a duplicate, which must not be
        // counted as loaded.
        Keep(bundleName, bundle);
        m_InfoOutBuildResource.iBundleLoadedCount++;
        double megabytes = request.GetContentSize().ByteToSizeUnits(UlongExtensions.SizeUnits.MB, 2);
        Log.Info(string.Format(
            CultureInfo.InvariantCulture,
            "LoadComplete(OutBuild) : {0}({1}MB) - {2}/{3}",
            bundleName,
            megabytes.ToString("0.00", CultureInfo.InvariantCulture),
            m_InfoOutBuildResource.iBundleLoadedCount,
            m_InfoOutBuildResource.iBundleTotalCount));
        // Older versions are cleared only after the new one has loaded and been kept, so a failed
        // download leaves them in the cache. A failure to clear is logged and the load still
        // counts as a success.
        if (!ClearOtherCachedBundle(bundleName, version))
        {
            Log.Info("ClearOtherCachedBundle : " + bundleName + "is false");
        }

        return true;
    }

    /// <summary>A scene bundle goes in the scene table under the requested name, any other under its own name.</summary>
    private void Keep(string requestedName, Bundle bundle)
    {
        Dictionary<string, AssetBundleEx> table = bundle.HasScenes ? m_DicScenesBundles : m_DicDependencyBundles;
        string key = bundle.HasScenes ? requestedName : bundle.Name;
        // Duplicates can be detected only after opening, because the table and the key both depend
        // on the opened bundle.
        if (table.ContainsKey(key))
        {
            // The copy just opened goes again, so a second load fails without leaving a stray open bundle.
            bundle.Unload(unloadLoadedAssets: true);
            throw new ArgumentException($"bundle '{key}' is already loaded", nameof(requestedName));
        }

        table.Add(key, AssetBundleEx.Create(bundle));
    }
}
