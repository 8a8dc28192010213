/*
 * Checks the AppMain shell and the services around it: the static gameFlow delegates, the one-time
 * boot, the social service's effect on game time, and the lifetime of singletons. The gameFlow
 * handlers are plain multicast delegates, so the tests count registrations through
 * GetInvocationList and raise them as the game would. Time.TimeScale, gameGlobal and the
 * singletons are static too, so each test starts from a new GameFixture and sets the values it
 * wants to see changed.
 */
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests.App;

public sealed class ShellTests
{
    [Fact]
    public void Each_enable_registers_the_hub_handlers_once_and_each_disable_removes_one_registration()
    {
        using var game = new GameFixture();
        AppMain shell = game.Runtime.Scenes.FindFirst<AppMain>()!;
        int stops = 0;
        gameFlow.stopGame += _ => stops++;

        // The shell was enabled by the boot and holds one registration. Off and on again must give
        // one handler, not two.
        shell.Enabled = false;
        shell.Enabled = true;
        Assert.Single(gameFlow.restartGame!.GetInvocationList());

        shell.Enabled = false;
        // A delegate field becomes null when its last handler is removed, so null here means no
        // registrations are left.
        Assert.Null(gameFlow.restartGame);

        shell.Enabled = true;
        // Setting Enabled to the value it already has registers nothing. Only the direct call
        // below adds a handler, which makes 1 + 0 + 1 = 2, and removing one leaves 1.
        shell.Enabled = true;
        shell.registerGameFlowDelegator(true);
        Assert.Equal(2, gameFlow.restartGame!.GetInvocationList().Length);
        shell.registerGameFlowDelegator(false);
        Assert.Single(gameFlow.restartGame!.GetInvocationList());

        // A non-zero start value makes the reset to 0 visible when the shell's stop handler runs.
        // The test's own counter sees the same event once, beside that handler.
        gameGlobal.gameStarted = 5;
        gameFlow.stopGame!(GameEndReason.TimeOver);
        Assert.Equal(0, gameGlobal.gameStarted);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void A_second_run_of_the_boot_driver_only_warns()
    {
        using var game = new GameFixture();
        game.Frames(3);
        AppMain shell = game.Runtime.Scenes.FindFirst<AppMain>()!;
        // The boot lines logged so far are counted first, so that the second run can be shown to
        // add its warning but no further boot line.
        int boots = GameFixture.Lines.Count(l => l.StartsWith("** AppMain.AppRunProcess", StringComparison.Ordinal));

        shell.OnAppRunProcess();

        Assert.Contains("AppRunProcess() - 이 함수가 두번 실행 됨. 정상이면 무시. 혹시 문제면 해결 필요.", GameFixture.Lines);
        Assert.Equal(boots, GameFixture.Lines.Count(l => l.StartsWith("** AppMain.AppRunProcess", StringComparison.Ordinal)));
        Assert.Equal(GameState.RUN, shell.AppState);
    }

    [Fact]
    public void Restart_without_restart_screen_subscribers_resets_time_and_hides_the_title()
    {
        using var game = new GameFixture();
        AppMain shell = game.Runtime.Scenes.FindFirst<AppMain>()!;
        // Null means the handler was never called. Assert.False fails on null, so the title must
        // really have been told to hide.
        bool? title = null;
        gameFlow.activeTitleScreen += show => title = show;
        Time.TimeScale = 0f;

        gameFlow.restartGame!();

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(title);
        // Confirms the premise: nobody subscribed to the restart screen, so restartGame had to
        // cope with a null delegate.
        Assert.Null(gameFlow.activeReStartScreen);
    }

    [Fact]
    public void The_social_service_initialises_and_its_screens_pause_and_resume_game_time()
    {
        using var game = new GameFixture();
        game.Frames(3);
        Assert.True(SocialSdk.Instance.IsInitialized);
        Assert.Contains("social: SDK initialised successfully", GameFixture.Lines);

        // False stops game time and true starts it again. The test raises the callback directly,
        // without opening a social screen.
        SocialSdk.Instance.VisibilityChanged!(false);
        Assert.Equal(0f, Time.TimeScale);
        SocialSdk.Instance.VisibilityChanged!(true);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_an_app_id_the_social_service_reports_failure_and_the_game_goes_on()
    {
        using var game = new GameFixture(new AppConfig { SocialAppId = string.Empty });
        game.BootToLoading();
        Assert.False(SocialSdk.Instance.IsInitialized);
        Assert.Contains("social: SDK failed to initialise", GameFixture.Lines);
        // The LOADING scene is registered, so the failed initialisation did not stop the boot.
        Assert.NotNull(SceneManager.inst!.GetScene(SceneType.LOADING));
    }

    [Fact]
    public void A_scene_bound_singleton_is_found_once_stays_in_its_scene_and_is_gone_after_the_unload()
    {
        using var game = new GameFixture(extraScenes: TestScenes.WithBattle);
        SceneManager.inst!.LoadSceneAsync(SceneType.BATTLE, true, false, null, null);
        Assert.True(game.FramesUntil(() => SceneManager.inst.m_dicLoadedScene.ContainsKey(SceneType.BATTLE)));

        SceneBoundManager first = SceneBoundManager.inst!;
        Assert.Same(first, SceneBoundManager.inst);
        // Init ran once although inst was read twice, so a later read returns the held instance
        // without initialising it again.
        Assert.Equal(1, first.Inits);
        Assert.Equal("battle", first.SceneObject.Scene!.Name);

        SceneManager.inst!.DisableSceneAsync(SceneType.BATTLE, true, false, false);
        game.Frames(3);

        // The manager went away with its scene, and reading inst now gives null and a log line,
        // not a new instance.
        Assert.Null(SceneBoundManager.inst);
        Assert.Contains("[Singleton] inst 'QuokkaHops.Game.Tests.App.SceneBoundManager' already destroyed. Returning null.", GameFixture.Lines);
    }

    [Fact]
    public void Destroying_another_object_of_a_singletons_type_leaves_the_singleton_in_place()
    {
        using var game = new GameFixture();
        game.Frames(1);
        SceneBoundManager held = new QuokkaHops.Engine.Core.SceneObject("Manager").AddComponent<SceneBoundManager>();
        Assert.Same(held, SceneBoundManager.inst);
        // The first component stays the held one. Destroying this second one must not clear inst,
        // while destroying the held one below must.
        SceneBoundManager other = new QuokkaHops.Engine.Core.SceneObject("Second manager").AddComponent<SceneBoundManager>();

        QuokkaHops.Engine.Core.SceneObject.Destroy(other.SceneObject);
        game.Frames(1);
        Assert.Same(held, SceneBoundManager.inst);

        QuokkaHops.Engine.Core.SceneObject.Destroy(held.SceneObject);
        game.Frames(1);
        Assert.Null(SceneBoundManager.inst);
    }
}
