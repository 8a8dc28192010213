/*
 * Drives the download display by hand, without any real download. Open boots the game to the
 * loading scene and swaps the bundle manager's loader for a RecordingLoader, which notes each
 * requested bundle and does nothing more. The tests then play the loader's part: they call the
 * display's progress and success callbacks themselves and read the label, bar and marker after
 * each step. The next bundle is asked for only after the success callback of the one before, so
 * the last entry in Asked is the bundle in progress.
 */
using ab;
using mfw;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>The download display's counting, driven through a loader that only records what it was asked to download.</summary>
public sealed class ResourceDownloadTests
{
    [Fact]
    public void The_counter_shows_the_unit_in_progress_never_past_the_total_and_each_bundle_but_the_last_is_reported()
    {
        using var game = new GameFixture();
        (UI_ResourceDownload display, RecordingLoader loader) = Open(game);
        var reported = new List<string>();
        display.onFinishDownload_OneBundle = info => reported.Add(info.bundleName);
        int completed = 0;

        display.StartDownload([Info("a"), Info("b"), Info("c")], () => completed++, null);
        Assert.Equal("1 / 3", display.assetCountLabel!.Text);
        // The label counts the unit being worked on, not the finished ones, so half of the first
        // bundle still shows 1. Full progress moves it on to 2 even before the success callback
        // arrives.
        display.onProgressCallback(0.5f);
        Assert.Equal("1 / 3", display.assetCountLabel.Text);
        display.onProgressCallback(1f);
        Assert.Equal("2 / 3", display.assetCountLabel.Text);
        display.onSuccessCallback(loader.Asked[^1]);
        display.onProgressCallback(1f);
        display.onSuccessCallback(loader.Asked[^1]);
        // With two bundles done and the third at full progress, counting on would give 4, so the
        // label has to stop at the total.
        display.onProgressCallback(1f);
        Assert.Equal("3 / 3", display.assetCountLabel.Text);
        display.onSuccessCallback(loader.Asked[^1]);

        Assert.Equal(["a", "b", "c"], loader.Asked.Select(i => i.bundleName));
        // The end of the last bundle is announced by the completion callback alone, which runs
        // once.
        Assert.Equal(["a", "b"], reported);
        Assert.Equal(1, completed);
        Assert.False(display.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_bundle_split_into_four_units_fills_the_bar_four_times_and_moves_the_marker_along_it()
    {
        using var game = new GameFixture();
        (UI_ResourceDownload display, _) = Open(game);

        display.StartDownload([Info("big", split: 4)], () => { }, null);
        // A split of 4 turns progress 0.5 into 2.0 units: two are full, the third is starting, so
        // the bar is back at 0 and the label shows 3.
        display.onProgressCallback(0.5f);
        Assert.Equal(0f, display.progressBar!.FillAmount, 4);
        Assert.Equal("3 / 4", display.assetCountLabel!.Text);
        // Here 0.6 * 4 = 2.4 units, so the bar shows the fraction 0.4 of the third unit and the
        // marker stands at 0.4 of its travel.
        display.onProgressCallback(0.6f);
        Assert.Equal(0.4f, display.progressBar.FillAmount, 4);
        Assert.Equal(0.4f * display.followTravel, display.followObject!.GetComponent<QuokkaHops.Engine.UI.UiRect>()!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void An_empty_list_completes_at_once_without_showing_the_display()
    {
        using var game = new GameFixture();
        (UI_ResourceDownload display, RecordingLoader loader) = Open(game);
        int completed = 0;

        // Completion has to come from within this call, since no frame runs and no callback is
        // made before the checks.
        display.StartDownload([], () => completed++, null);

        Assert.Equal(1, completed);
        Assert.Empty(loader.Asked);
        Assert.False(display.SceneObject.ActiveSelf);
        Assert.False(display.assetCountLabel!.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The split count is the number of units a bundle adds to the counter; with the default of 1 a
    /// bundle counts once.
    /// </summary>
    private static AssetBundleInfo Info(string name, int split = 1) => new() { bundleName = name, progressSplitCount = split };

    /// <summary>
    /// Waits until the play button is active before replacing the loader, so that the boot has got
    /// through its own loading with the real one. The caller owns the fixture and must keep it
    /// alive while it uses the display.
    /// </summary>
    private static (UI_ResourceDownload Display, RecordingLoader Loader) Open(GameFixture game)
    {
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true));
        var loader = new RecordingLoader();
        assetbundleMgr manager = assetbundleMgr.inst;
        manager.assetLoader = loader;
        // Set by hand because the manager is not initialised through this loader, whose Initialize
        // throws.
        manager.mInited = true;
        return (UI_ResourceDownload.inst!, loader);
    }

    /// <summary>Records the bundles it is asked to download and never finishes one by itself.</summary>
    private sealed class RecordingLoader : IAssetFileLoader
    {
        /// <summary>
        /// In request order, with repeats kept, so a bundle asked for twice would show up in the
        /// comparison.
        /// </summary>
        public List<AssetBundleInfo> Asked { get; } = [];

        /// <summary>
        /// The callbacks are dropped on purpose: progress and success come from the test, through
        /// the display's own callbacks.
        /// </summary>
        public void DownloadAssetBundle(AssetBundleInfo assetBundleInfo, Action<float>? progressCallback, Action<AssetBundleInfo>? successCallback, Action<Exception?>? errorCallback) =>
            Asked.Add(assetBundleInfo);

        /// <summary>
        /// Members that these tests do not expect to be used throw, so a display that starts to
        /// depend on one fails at that call instead of passing quietly.
        /// </summary>
        public void Initialize(Component runner, IAssetBundleFileEvent assetBundleFileEvent) => throw new NotSupportedException();

        /// <summary>
        /// Unlike the members that throw, this one accepts a call and leaves the recorded list as
        /// it is.
        /// </summary>
        public void Clear()
        {
        }

        public void PreloadFiles(Action? onEnd) => throw new NotSupportedException();

        public void PreloadFiles(Action? onEnd, bool _Partition) => throw new NotSupportedException();

        public List<AssetBundleInfo> GetExpiredAssetBundleInfos() => throw new NotSupportedException();

        public void SetAssetBundleInfos() => throw new NotSupportedException();

        public void SetPartitionBundleInfos() => throw new NotSupportedException();

        public void LoadLevelSceneStart(string sceneName) => throw new NotSupportedException();

        public void LoadLevelDone(string sceneName) => throw new NotSupportedException();

        public bool LoadAssetBundle(string assetBundleName, bool printLog) => throw new NotSupportedException();

        public T? LoadFrom<T>(string assetBundleName, string objectName, bool printLog)
            where T : class => throw new NotSupportedException();

        public void LoadFileAsync<T>(string assetBundleName, string objectName, Action<T?>? onEnd, Action? onFailed = null)
            where T : class => throw new NotSupportedException();

        public void RemoveAsyncLoadBundleFiles(string assetBundleName) => throw new NotSupportedException();

        public void RemoveAsyncLoadFile(string assetBundleName, string objectName) => throw new NotSupportedException();

        public void ReleaseAssetBundle(string bundleName, bool unloadAllLoadedObjects) => throw new NotSupportedException();

        public void ReleaseAllAssetBundle() => throw new NotSupportedException();

        public List<string>? GetLoadedAssetBundleNames() => throw new NotSupportedException();
    }
}
