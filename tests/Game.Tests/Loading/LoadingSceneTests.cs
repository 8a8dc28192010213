/*
 * Follows the loading scene from boot to play mode and back again, mostly inside a GameFixture and
 * once as a separate process. BootToPlay brings the game to the point where Play is visible; the
 * tests then tap it or let autoplay do so, and step frames until the loading scene is gone. Much
 * of the proof is in the log, whose lines show the order of the steps and how often each one ran.
 */
using System.Diagnostics;
using mfw;
using mfw.Enum;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.UI;

namespace QuokkaHops.Game.Tests.Loading;

public sealed class LoadingSceneTests
{
    [Fact]
    public void The_start_up_creates_the_data_folder_loads_the_game_main_scene_and_shows_Play_with_its_label_pulsing()
    {
        using var game = new GameFixture();
        string datas = System.IO.Path.Combine(game.Runtime.Folders.Data, "datas");
        // Checked before booting, so that the folder found afterwards must come from the start-up
        // itself.
        Assert.False(Directory.Exists(datas));

        LoadingScene scene = BootToPlay(game);

        Assert.True(Directory.Exists(datas));
        Assert.Equal((datas, "/datas"), (AssetManager.localDataPath, AssetManager.assetDataPath));
        Assert.Same(scene, gameGlobal.LoadingScene);
        Assert.False(scene.ActiveLoadingBar);
        Assert.False(scene.BackGroundObject!.ActiveSelf);
        // The order matters here: assets finish loading before the scene starts, and the game main
        // scene is added after that.
        GameFixture.AssertInOrder(
            GameFixture.Lines,
            "씬: 타입: LOADING, 추가됨",
            "###### OnAssetDownloadComplete ##############",
            "[AssetManager.Load] spent time: ",
            "###### asset load compete ##############",
            "start_BundleDownload",
            "SceneStart",
            "씬: 타입: GAMEMAIN, 추가됨");

        Label label = scene.m_goBtnPlay!.GetComponentInChildren<Label>()!;
        // The pulse is sampled over 100 frames. The limits of 0.2 and 0.9 leave room for frames
        // that miss its exact lowest and highest points.
        var alphas = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            game.Frames(1);
            alphas.Add(label.Color.A);
        }

        Assert.True(alphas.Min() < 0.2f && alphas.Max() > 0.9f, $"the Play label should fade out and back in, saw {alphas.Min()}..{alphas.Max()}");
    }

    [Fact]
    public void Tapping_Play_brings_the_game_main_scene_into_play_mode_once_and_unloads_the_loading_scene()
    {
        using var game = new GameFixture();
        // A file is put in the data folder before the boot, to show later that start-up does not
        // wipe a folder that already exists.
        string kept = System.IO.Path.Combine(game.Runtime.Folders.Data, "datas", "kept.json");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(kept)!);
        File.WriteAllText(kept, "[]");
        LoadingScene scene = BootToPlay(game);
        Button play = scene.PlayButton!;

        PlayTap.Tap(game, play);

        Assert.False(play.Enabled);
        Assert.False(scene.m_goBtnPlay!.ActiveSelf);
        // This second click lands on a button that is already disabled. If it still had an effect,
        // the sound set-up or the scene load would be logged twice and the Single checks at the
        // end would fail.
        play.Click();
        Assert.True(game.FramesUntil(() => GameFixture.Lines.Contains("씬: LOADING닫음")));
        // Comparing the whole key set proves both that the loading scene was removed and that the
        // main scene stayed.
        Assert.Equal([SceneType.GAMEMAIN], SceneManager.inst!.m_dicLoadedScene.Keys);
        var main = (GameMainScene)SceneManager.inst!.m_dicLoadedScene[SceneType.GAMEMAIN];
        Assert.True(main.SceneObject.ActiveInHierarchy);
        Assert.True(main.UIMain!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(LoadingScene.inst);
        Assert.True(File.Exists(kept));
        List<string> lines = GameFixture.Lines;
        GameFixture.AssertInOrder(
            lines,
            "로딩씬: 사운드: 보이스 데이터 초기화",
            "로딩씬: 사운드: BGM 데이터 초기화",
            "로딩씬: 사운드: SE 데이터 초기화",
            "로딩씬: 게임메인과 배틀씬 로딩 - 하고 게임 메인씬을 활성화",
            "씬: LOADING닫음");
        Assert.Single(lines, "로딩씬: 사운드: BGM 데이터 초기화");
        Assert.Single(lines, "씬: 타입: GAMEMAIN, 추가됨");
    }

    [Fact]
    public void Autoplay_taps_Play_on_every_pass_through_the_loading_scene()
    {
        using var game = new GameFixture(new AppConfig { Autoplay = true });
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst is null && SceneManager.inst!.m_dicLoadedScene.ContainsKey(SceneType.GAMEMAIN)));

        // Loads the loading scene a second time in the same run, so autoplay must act again and
        // not just once per process.
        SceneManager.inst!.LoadSceneAsync(SceneType.LOADING, true, false, null, null);
        Assert.True(game.FramesUntil(() => LoadingScene.inst is not null));
        // The closing line is counted because the first pass has already logged it once; only a
        // count of two marks the end of the second pass.
        Assert.True(game.FramesUntil(() => GameFixture.Lines.Count(l => l == "씬: LOADING닫음") == 2));

        Assert.Null(LoadingScene.inst);
        Assert.Equal(2, GameFixture.Lines.Count(l => l.StartsWith("autoplay: tapping Play at (360, 320)", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_headless_command_line_reaches_play_mode_with_autoplay()
    {
        // The folder is new and empty, so none.json does not exist and the run is not steered by a
        // config file found elsewhere.
        string data = Directory.CreateTempSubdirectory("qh-cli-").FullName;
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                System.IO.Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"),
                "--headless", "--frames", "600", "--autoplay", "--data-dir", data, "--config", System.IO.Path.Combine(data, "none.json"),
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        // Output is read to its end before waiting for the exit; a child blocked on a full pipe
        // would otherwise never finish.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(0, process.ExitCode);
        // Longer lines lose their first four characters, so the texts match without the console's
        // prefix. Short lines stay whole, since slicing one of fewer than four characters would
        // throw.
        GameFixture.AssertInOrder(output.Split('\n').Select(l => l.Length > 4 ? l[4..] : l).ToList(), "SceneStart", "autoplay: tapping Play", "씬: LOADING닫음", "Application ending after ");
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Returns the scene only once its Play button is active, which callers rely on when they use
    /// the button without further waiting.
    /// </summary>
    private static LoadingScene BootToPlay(GameFixture game)
    {
        game.BootToLoading();
        Assert.True(game.FramesUntil(() => LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed");
        return LoadingScene.inst!;
    }
}
