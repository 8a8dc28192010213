/*
 * Drives SceneManager through a booted GameFixture and checks its registry, m_dicLoadedScene,
 * against the scenes the runtime really holds. Loading and disabling are asynchronous: a call only
 * starts the work, so the tests step frames before they look at the result. BATTLE comes from the
 * JSON in TestScenes and appears only where the fixture is given it as an extra scene.
 * SceneManager.inst and the log lines are static and shared, so each test builds its own fixture
 * first and disposes it at the end.
 */
using mfw;
using mfw.Enum;

namespace QuokkaHops.Game.Tests.App;

public sealed class SceneManagerTests
{
    [Fact]
    public void Loading_a_registered_type_sets_its_active_state_and_completes_one_frame_later()
    {
        using var game = new GameFixture();
        game.BootToLoading();
        Scene loading = SceneManager.inst!.GetScene(SceneType.LOADING)!;
        Scene? completed = null;

        // LOADING is already registered, so the call reuses that scene. Its object goes inactive
        // inside the call itself, but the completion callback waits for the next frame.
        SceneManager.inst.LoadSceneAsync(SceneType.LOADING, false, false, null, s => completed = s);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Null(completed);

        game.Frames(1);
        Assert.Same(loading, completed);
        // One scene named "loading" shows that the second request did not load another copy.
        Assert.Single(game.Runtime.Scenes.Loaded, s => s.Name == "loading");
    }

    [Fact]
    public void A_new_scene_loads_beside_the_others_with_progress_and_completion()
    {
        using var game = new GameFixture(extraScenes: TestScenes.WithBattle);
        var progress = new List<float>();
        Scene? completed = null;

        // BATTLE is not registered yet, so this takes the real loading path, where progress is
        // reported as fractions from 0 to 1 before the test accepts completion.
        SceneManager.inst!.LoadSceneAsync(SceneType.BATTLE, true, false, progress.Add, s => completed = s);
        Assert.True(game.FramesUntil(() => completed is not null));

        Assert.IsType<BattleSceneMain>(completed);
        Assert.NotEmpty(progress);
        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        Assert.Contains("씬: 타입: BATTLE, 추가됨", GameFixture.Lines);
        Assert.Equal("battle", completed!.SceneName);
        // The start scene must still be there: loading adds a scene and does not replace the
        // loaded ones.
        Assert.NotNull(game.Runtime.Scenes.Find("start"));
    }

    [Fact]
    public void Loading_without_callbacks_just_loads()
    {
        using var game = new GameFixture(extraScenes: TestScenes.WithBattle);
        SceneManager.inst!.LoadSceneAsync(SceneType.BATTLE, true, false, null, null);
        // With no callback to signal the end, the test polls both records, the runtime's scene
        // list and the manager's registry, and goes on only when both know the scene.
        Assert.True(game.FramesUntil(() => game.Runtime.Scenes.Find("battle") is not null && SceneManager.inst.m_dicLoadedScene.ContainsKey(SceneType.BATTLE)));
    }

    /// <summary>
    /// Each row sets a single flag, so every flag is shown to be enough on its own to unload the
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Any_unload_flag_unloads_the_scene_and_its_entry_goes_away(bool scene, bool bundle, bool dependencies)
    {
        using var game = new GameFixture(extraScenes: TestScenes.WithBattle);
        SceneManager.inst!.LoadSceneAsync(SceneType.BATTLE, true, false, null, null);
        Assert.True(game.FramesUntil(() => SceneManager.inst.m_dicLoadedScene.ContainsKey(SceneType.BATTLE)));

        SceneManager.inst.DisableSceneAsync(SceneType.BATTLE, scene, bundle, dependencies);
        // The unload is spread over frames, so the scene and its registry entry are checked only
        // after a few have run.
        game.Frames(3);

        Assert.Null(game.Runtime.Scenes.Find("battle"));
        Assert.False(SceneManager.inst.m_dicLoadedScene.ContainsKey(SceneType.BATTLE));
        Assert.Contains("씬: BATTLE닫음", GameFixture.Lines);
    }

    [Fact]
    public void Close_only_calls_close_and_keeps_the_scene_loaded_and_registered()
    {
        using var game = new GameFixture(extraScenes: TestScenes.WithBattle);
        SceneManager.inst!.LoadSceneAsync(SceneType.BATTLE, true, false, null, null);
        Assert.True(game.FramesUntil(() => SceneManager.inst.m_dicLoadedScene.ContainsKey(SceneType.BATTLE)));
        var battle = (BattleSceneMain)SceneManager.inst.GetScene(SceneType.BATTLE)!;

        // With all three flags false the call ends after Close: the same component instance stays
        // registered and its scene stays loaded.
        SceneManager.inst.DisableSceneAsync(SceneType.BATTLE, false, false, false);
        game.Frames(3);

        Assert.Equal(1, battle.Closed);
        Assert.NotNull(game.Runtime.Scenes.Find("battle"));
        Assert.Same(battle, SceneManager.inst.GetScene(SceneType.BATTLE));
        // The third line's own text hopes not to be printed, yet on this path it is expected,
        // because the scene survives and the code after the close goes on.
        GameFixture.AssertInOrder(GameFixture.Lines, "씬: BATTLE닫음", "CHK: 씬 닫기전 여기가 죽는 포인트인가?", "CHK: 씬 닫기전 여기가 죽는 포인트인가? - 이거 안찍혔으면 좋겠다.");
    }

    [Fact]
    public void Registry_refuses_doubles_and_reports_missing_types()
    {
        using var game = new GameFixture();
        game.BootToLoading();
        SceneManager manager = SceneManager.inst!;
        Scene loading = manager.GetScene(SceneType.LOADING)!;

        // The key is already taken, so even the very same scene object is refused, with false and
        // a log line instead of an exception.
        Assert.False(manager.AddScene(SceneType.LOADING, loading));
        Assert.Contains("<color=red> Already scene contain!! </color>", GameFixture.Lines);
        Assert.False(manager.RemoveScene(SceneType.INGAME));
        Assert.Contains("<color=red> no contain scene and no Remove </color>", GameFixture.Lines);
        Assert.Null(manager.GetScene(SceneType.INGAME));
        Assert.Contains("<color=red> no contain scene!! </color>", GameFixture.Lines);

        // No frame runs between this call and the check, so the missing type must be reported
        // within the call.
        manager.DisableSceneAsync(SceneType.INGAME, true, true, true);
        Assert.Contains("<color=red> scene no contain!! </color>: INGAME", GameFixture.Lines);
        Assert.Same(manager, gameGlobal.sceneMgr);
    }

    [Fact]
    public void Scene_mains_destroyed_while_the_app_quits_leave_the_registry_alone()
    {
        using var game = new GameFixture();
        game.BootToLoading();
        // The reference is taken before the shutdown because inst answers null once the singleton
        // is destroyed.
        SceneManager manager = SceneManager.inst!;

        game.Runtime.Shutdown();

        // The LOADING entry outlives its scene: inst was asked for during the shutdown and gave
        // null, as the log line shows, so nothing was removed through it.
        Assert.True(manager.m_dicLoadedScene.ContainsKey(SceneType.LOADING));
        Assert.Contains("[Singleton] inst 'mfw.SceneManager' already destroyed. Returning null.", GameFixture.Lines);
    }
}
