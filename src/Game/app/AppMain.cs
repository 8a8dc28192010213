using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;
using QuokkaHops.Engine.Web;

namespace mfw;

/// <summary>
/// The app shell on the start scene's first object: fixes the frame rate and screen-sleep policy, joins the hub,
/// boots, loads the loading scene beside the start scene and starts the social-network service.
/// </summary>
public sealed class AppMain : AppMainBase
{
    public SceneObject? ugui_root_object;

    public SceneObject? DebugReporter;

    public SceneType m_CurrentType;

    public SceneObject? CameraRootObject;

    /// <summary>The title UI; kept for the title's controls, the shell itself never uses it.</summary>
    public AppMainUI? mainUI;

    public override void registerGameFlowDelegator(bool registerOn)
    {
        base.registerGameFlowDelegator(registerOn);
        if (registerOn)
        {
            Log.Info("AppMain_Game.registerGameFlowDelegator");
            gameFlow.activeTitleScreen += showTitleScreen;
            gameFlow.restartGame += onRestartGame;
            gameFlow.stopGame += onStopGame;
        }
        else
        {
            gameFlow.activeTitleScreen -= showTitleScreen;
            gameFlow.restartGame -= onRestartGame;
            gameFlow.stopGame -= onStopGame;
        }
    }

    public override Task AppRunProcess()
    {
        Log.Info("** AppMain.AppRunProcess ** " + Time.RealSinceStart.ToString(CultureInfo.InvariantCulture));
        if (DebugReporter)
        {
            DebugReporter!.SetActive(false);
        }

        goto_LoadingScene();
        return Task.CompletedTask;
    }

    public override Task AppRunProcessFinished()
    {
        Log.Info("** AppMain.FinishedAppRunProcess **");
        Log.Info("AppMain: first snd: " + Time.RealSinceStart.ToString(CultureInfo.InvariantCulture));
        Sounds.inst?.init_FirstData();
        Log.Info("AppMain: first snd: end:" + Time.RealSinceStart.ToString(CultureInfo.InvariantCulture));
        return Task.CompletedTask;
    }

    /// <summary>Loads the loading scene beside the start scene; when it is in, hides the start scene's UI and camera roots.</summary>
    public async void goto_LoadingScene()
    {
        try
        {
            QuokkaHops.Engine.Scenes.SceneLoadOperation op = Runtime.Current.Scenes.LoadAdditive(SceneType.LOADING.GetEnumStringValue()!);
            await op.AsTask(true, o => Log.Info("<color=blue> Scene Loading Progress : " + o.Progress.ToString(CultureInfo.InvariantCulture) + "</color>"));
            if (op.Error is not null)
            {
                QuokkaHops.App.BrokenContent.Report(op.Error);
                return;
            }

            if (ugui_root_object)
            {
                ugui_root_object!.SetActive(false);
            }

            if (CameraRootObject)
            {
                CameraRootObject!.SetActive(false);
            }

            m_CurrentType = SceneType.LOADING;
        }
        catch (OperationCanceledException)
        {
            Log.Info("loading scene: the app quit before it came in");
        }
        catch (Exception e)
        {
            Log.Error("loading scene: " + e);
        }
    }

    public override void onRestartGame()
    {
        Time.TimeScale = 1f;
        gameFlow.activeTitleScreen?.Invoke(false);
        gameFlow.activeReStartScreen?.Invoke(false);
    }

    public void showTitleScreen(bool show)
    {
    }

    public void onStopGame(GameEndReason reason) => gameGlobal.gameStarted = 0;

    private const long SwitchFileLimit = 64 * 1024;

    /// <summary>
    /// The remote log-viewer switch: shows the viewer when "lgo.txt" under the bundle base URL is a JSON object with
    /// a "reporter" field, and hides it otherwise (also when the server cannot be reached).
    /// </summary>
    public IEnumerator CRT_ActiveDebugLogger()
    {
        bool show = false;
        using (WebRequest request = WebRequest.Get(allData.inst.assetBundleDownloadUrlBase + "lgo.txt"))
        {
            // The switch is a few bytes; nothing larger is worth reading.
            request.MaxBodyBytes = SwitchFileLimit;
            yield return request.Send();
            if (request.Body is { Length: > 0 } body)
            {
                try
                {
                    if (JsonText.Parse(body) is JsonObject obj && obj.ContainsKey("reporter"))
                    {
                        Log.Info("check lg - 4");
                        show = true;
                    }
                }
                catch (JsonException)
                {
                    // Not JSON: the viewer stays hidden.
                }
            }
        }

        Log.Info("check lg - 5");
        if (DebugReporter)
        {
            DebugReporter!.SetActive(show);
        }
    }

    /// <summary>
    /// Reads the bundle info: the bundle base URL from "android_base_url" (stored with a trailing "/") and the bundle
    /// list's URL from the "android" object's "asset_bundle_list.json". True only when both were found.
    /// </summary>
    public bool load_BundleDownload_Info(JsonObject info)
    {
        // The bundles are built for this platform's entries.
        const string BundlePlatform = "android";
        bool found = false;
        if (info[BundlePlatform + "_base_url"] is JsonValue baseValue && baseValue.TryGetValue(out string? baseUrl))
        {
            allData.inst.assetBundleDownloadUrlBase = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
            found = true;
        }

        if (info[BundlePlatform] is not JsonObject platform
            || platform["asset_bundle_list.json"] is not JsonValue listValue
            || !listValue.TryGetValue(out string? listUrl))
        {
            return false;
        }

        allData.inst.asset_bundle_list_json_url = listUrl;
        Log.Info("번들정보: " + listUrl);
        return found;
    }

    public void SocialSdkInitCallback()
    {
        if (SocialSdk.Instance.IsInitialized)
        {
            SocialSdk.Instance.ActivateApp();
            Log.Error("social: SDK initialised successfully");
        }
        else
        {
            Log.Info("social: SDK failed to initialise");
        }
    }

    /// <summary>The social SDK's own screen hides the game (time stops) and shows it again (time runs).</summary>
    public void SocialSdkOnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    protected override void OnEnabled()
    {
        Time.TargetFrameRate = 30;
        QuokkaHops.Engine.Rendering.Screen.NeverSleep = true;
        Log.Info("정보: AppVersion: " + AppConfig.AppVersion);
        registerGameFlowDelegator(true);
    }

    protected override void OnDisabled() => registerGameFlowDelegator(false);

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        if (SocialSdk.Instance.IsInitialized)
        {
            SocialSdk.Instance.ActivateApp();
        }
        else
        {
            SocialSdk.Instance.Init(SocialSdkInitCallback, SocialSdkOnHideGame);
        }
    }

    protected override void OnAppQuit() =>
        Log.Info("Application ending after " + Time.RealSinceStart.ToString(CultureInfo.InvariantCulture) + " seconds");
}
