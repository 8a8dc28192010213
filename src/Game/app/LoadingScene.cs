using System.Collections;
using System.Globalization;
using mfw.Enum;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Tweens;
using QuokkaHops.Engine.UI;

namespace mfw;

/// <summary>
/// The main component of the loading scene: points the data-file store at the local data folder and the content
/// server, loads the data files, loads the game main scene beside it, then shows the pulsing Play button. Play
/// prepares the music and effect tables, brings the game main scene into play mode and unloads this scene.
/// </summary>
public sealed class LoadingScene : Scene
{
    private const float PlayLabelFadeSeconds = 1.5f;
    private const float TitleLoadingBarDelay = 2f;

    private static readonly RunLocal<LoadingScene?> s_inst = new();

    /// <summary>The Play button group: its first child carries the button, and a label lies somewhere below it.</summary>
    public SceneObject? m_goBtnPlay;

    /// <summary>The scene's canvases; a scene without one is reported and keeps its authored visibility.</summary>
    public List<Canvas> m_UI_Canvas = [];

    /// <summary>The loading bar's spinning circle; shown and hidden with <see cref="LoadingTextObject"/>.</summary>
    public SceneObject? CircleLoadingObject;

    /// <summary>The loading bar's "loading" caption.</summary>
    public SceneObject? LoadingTextObject;

    /// <summary>The loading veil over the title, hidden once Play is shown.</summary>
    public SceneObject? BackGroundObject;

    public LoadingScene() => SceneType = SceneType.LOADING;

    /// <summary>The live loading scene, set when it is created.</summary>
    public static LoadingScene? inst
    {
        get => s_inst.Value;
        private set => s_inst.Value = value;
    }

    /// <summary>The local data folder: "datas" under the persistent data folder, created when missing.</summary>
    public static string LOCAL_DATA_PATH
    {
        get
        {
            string path = string.Format(CultureInfo.InvariantCulture, "{0}/datas", Runtime.Current.Folders.Data);
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The data location on the content server: its base URL followed by "/datas".</summary>
    public static string ContentDataUrl => AppConfig.Current.ContentUrl + "/datas";

    /// <summary>Shows or hides the loading bar: the spinning circle and its caption together.</summary>
    public bool ActiveLoadingBar
    {
        get => CircleLoadingObject ? CircleLoadingObject!.ActiveSelf : false;
        set
        {
            if (CircleLoadingObject)
            {
                CircleLoadingObject!.SetActive(value);
            }

            if (LoadingTextObject)
            {
                LoadingTextObject!.SetActive(value);
            }
        }
    }

    /// <summary>The Play button control on the group's first child, if there is one.</summary>
    public Button? PlayButton =>
        m_goBtnPlay && m_goBtnPlay!.Transform.ChildCount > 0 ? m_goBtnPlay.Transform.GetChild(0).SceneObject.GetComponent<Button>() : null;

    /// <summary>
    /// Logs and hides the loading bar. The bundle download itself is started from the download panel; after a failed
    /// bundle the download display hands over here, and the update ends so the panel can start it again.
    /// </summary>
    public void start_BundleDownload()
    {
        Log.Error("start_BundleDownload");
        ActiveLoadingBar = false;
        assetbundleMgr.Existing?.StopUpdate("a bundle could not be downloaded");
    }

    /// <summary>
    /// The game main scene is loaded: shows the Play button and starts its label's endless fade, on real time since
    /// the game main scene holds game time still until play mode.
    /// </summary>
    public void OnProgressPlay()
    {
        if (!m_goBtnPlay)
        {
            return;
        }

        ActiveLoadingBar = false;
        if (Sounds.inst is Sounds sounds && sounds.firstNeedSounds.popupYesClick is AudioClip click)
        {
            sounds.playFx(click, false);
        }

        m_goBtnPlay!.SetActive(true);
        if (BackGroundObject)
        {
            BackGroundObject!.SetActive(false);
        }

        if (m_goBtnPlay.GetComponentInChildren<Label>(includeInactive: true) is Label label)
        {
            Tween.To(() => label.Color.A, a => label.Color = label.Color.WithAlpha(a), 0f, PlayLabelFadeSeconds)
                .WithLoops(-1, LoopMode.Yoyo)
                .WithEase(Ease.InCubic)
                .WithClock(TweenClock.Real)
                .WithTarget(label);
        }
    }

    /// <summary>Play tapped: the button goes away for good, and the game main scene is brought into play mode.</summary>
    public void OnClickPlay()
    {
        if (m_goBtnPlay)
        {
            if (PlayButton is Button button)
            {
                button.Enabled = false;
            }

            m_goBtnPlay!.SetActive(false);
        }
        else
        {
            Log.Warning("로딩씬: m_goBtnPlay 버튼이 null. 통제 상황이면 OK");
        }

        StartRoutine(CRT_do_loading());
    }

    /// <summary>Shows the scene's UI root (the menu's return to the title).</summary>
    public override void Open()
    {
        if (UIRoot)
        {
            UIRoot!.SetActive(true);
        }
    }

    /// <summary>The title's event: runs <see cref="TitleSpineStart"/> to its end, then waits one more frame.</summary>
    public IEnumerator EventStart()
    {
        yield return StartRoutine(TitleSpineStart());
        yield return null;
    }

    /// <summary>The title's intro: after two seconds of real time the loading bar appears.</summary>
    public IEnumerator TitleSpineStart()
    {
        yield return new WaitRealSeconds(TitleLoadingBarDelay);
        ActiveLoadingBar = true;
    }

    public void Close_Event() => Log.Warning("실행");

    /// <summary>The download display's per-bundle notice; the loading scene has nothing to do with it.</summary>
    public void onFinishDownload_OneBundle(ab.AssetBundleInfo info)
    {
    }

    protected override void OnCreated()
    {
        inst = this;
        base.OnCreated();
        if (m_UI_Canvas.Count == 0 || !m_UI_Canvas[0])
        {
            Log.Warning("로딩씬: m_UI_Canvas is NULL.");
            return;
        }

        // The engine's canvases draw over the screen without a camera of their own, so there is no canvas camera to hide.
        if (m_goBtnPlay)
        {
            m_goBtnPlay!.SetActive(false);
        }

        ActiveLoadingBar = false;
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (UI_ResourceDownload.inst is UI_ResourceDownload display)
        {
            display.onFinishDownload_OneBundle = onFinishDownload_OneBundle;
        }

        gameGlobal.LoadingScene = this;
        AssetManager.Init(LOCAL_DATA_PATH, ContentDataUrl);
        OnAssetDownloadComplete();
        Log.Info("SceneStart");
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(inst, this))
        {
            inst = null;
        }
    }

    /// <summary>Loads the data files; once they are in, the game main scene is loaded beside this one.</summary>
    private void OnAssetDownloadComplete()
    {
        Log.Info("###### OnAssetDownloadComplete ##############");
        _ = AssetManager.Load(OnDataFilesLoaded);
    }

    private void OnDataFilesLoaded()
    {
        Log.Info("###### asset load compete ##############");
        start_BundleDownload();
        SceneManager.inst?.LoadSceneAsync(SceneType.GAMEMAIN, true, false, null, _ => OnProgressPlay());
    }

    private IEnumerator CRT_do_loading()
    {
        Log.Info("로딩씬: 사운드: 보이스 데이터 초기화");
        Log.Info("로딩씬: 사운드: BGM 데이터 초기화");
        Sounds.inst?.init_BgmData();
        Log.Info("로딩씬: 사운드: SE 데이터 초기화");
        Sounds.inst?.init_SEData();
        Log.Info("로딩씬: 게임메인과 배틀씬 로딩 - 하고 게임 메인씬을 활성화");
        SceneManager.inst?.LoadSceneAsync(SceneType.GAMEMAIN, true, true, null, OnGameMainActive);
        yield return null;
        ActiveLoadingBar = false;
    }

    /// <summary>The game main scene is active: volumes applied, music on, play mode, and this scene unloads.</summary>
    private static void OnGameMainActive(Scene gameMain)
    {
        Sounds.inst?.load_and_apply();
        gameMain.Open();
        if (gameMain is GameMainScene main)
        {
            main.GameMode();
        }

        SceneManager.inst?.DisableSceneAsync(SceneType.LOADING, true, true, true);
    }
}
