using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>The app shell's base: holds the shell state and drives the two-stage boot at the first frame.</summary>
public abstract class AppMainBase : Component
{
    [ReadOnly]
    public GameState appState = GameState.NONE;

    [ReadOnly]
    public AppBuildEnv appEnv = AppBuildEnv.DEV;

    public GameState AppState => appState;

    public AppBuildEnv AppEnv => appEnv;

    public virtual void registerGameFlowDelegator(bool registerOn) =>
        Log.Info("AppMain.registerGameFlowDelegator:" + (registerOn ? "True" : "False"));

    public virtual void InitAppSetting() => Log.Info("** InitAppSetting - 앱관련 초기 설정. **");

    public abstract Task AppRunProcess();

    public abstract Task AppRunProcessFinished();

    public abstract void onRestartGame();

    /// <summary>
    /// The boot driver: runs the two boot stages once. A stage that fails stops the boot; its error is logged.
    /// Both stages of this app complete without suspending, so the boot ends inside the first-frame hook.
    /// </summary>
    public async void OnAppRunProcess()
    {
        if (appState != GameState.NONE)
        {
            Log.Warning("AppRunProcess() - 이 함수가 두번 실행 됨. 정상이면 무시. 혹시 문제면 해결 필요.");
            return;
        }

        appState = GameState.RUN;
        try
        {
            await AppRunProcess();
            await AppRunProcessFinished();
        }
        catch (Exception e)
        {
            Log.Error("boot stage failed: " + e);
        }
    }

    /// <summary>The shell performs no network check.</summary>
    public void DeviceNetworkCheck()
    {
    }

    protected override void OnCreated() => InitAppSetting();

    protected override void OnFirstFrame()
    {
        Log.Info("AppMainBase _ Start");
        OnAppRunProcess();
    }
}
