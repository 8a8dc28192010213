/*
 * Covers replays from recording to playback, through both the game in a child process and the
 * replay classes directly. Game runs the program and returns its printed text and exit code;
 * Replay builds a small replay in memory for the tests that need only a file. ReplayShelf decides
 * where runs and the best run are kept under a data folder, and RunReplay.Load must refuse files
 * it cannot play. The last test checks the title's button that offers the best replay.
 */
using System.Diagnostics;
using QuokkaHops.App;
using QuokkaHops.Engine.Input;

using QuokkaHops.Game.Tests.Loading;

namespace QuokkaHops.Game.Tests;

/// <summary>Every run leaves a replay; played back it repeats the run exactly; a bad replay file is refused clearly.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("qh-replay-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
            // A log file still being closed; the temp folder is cleaned by the system.
        }
    }

    [Fact]
    public void A_recorded_attract_run_played_back_prints_its_summary_line_and_goes_through_the_same_states()
    {
        // The playback further down gets no seed, frame count or autoplay switch, so it has to
        // take the run from the replay file alone.
        string data = Path.Combine(_root, "data");
        (string recordedOut, _) = Game("--headless", "--autoplay", "--seed", "7", "--frames", "2000", "--data-dir", data, "--state-hash", Path.Combine(_root, "recorded.txt"));
        string best = ReplayShelf.BestPath(data);
        Assert.True(File.Exists(best), "the run's replay was kept as the best");
        // The same run is stored twice: once as the best and once among the numbered runs.
        Assert.Single(Directory.GetFiles(ReplayShelf.Folder(data), "run-*" + RunReplay.Extension));

        (string playedOut, _) = Game("--headless", "--replay", best, "--data-dir", Path.Combine(_root, "other"), "--state-hash", Path.Combine(_root, "played.txt"));

        string line = SummaryLine(recordedOut);
        Assert.StartsWith("autoplay: height=", line, StringComparison.Ordinal);
        // The summary must agree in three places: printed while recording, printed during
        // playback, and stored in the replay. The state hashes are then compared line by line, so
        // a run that differs midway but ends alike still fails.
        Assert.Equal(line, SummaryLine(playedOut));
        Assert.Equal(line, RunReplay.Load(best).Summary);
        Assert.Equal(File.ReadAllLines(Path.Combine(_root, "recorded.txt")), File.ReadAllLines(Path.Combine(_root, "played.txt")));
        Assert.False(Directory.Exists(ReplayShelf.Folder(Path.Combine(_root, "other"))), "watching a replay records nothing");
    }

    [Fact]
    public void A_damaged_replay_file_is_refused_with_a_message_and_no_run()
    {
        string path = Path.Combine(_root, "bad" + RunReplay.Extension);
        File.WriteAllText(path, "not a replay");

        (string output, int exit) = Game("--headless", "--replay", path, "--data-dir", Path.Combine(_root, "data"));

        Assert.Equal(2, exit);
        Assert.Contains($"replay '{path}' cannot be played: not a replay file", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("game", "Other Game", "not a Quokka Hops replay (it is from 'Other Game')")]
    [InlineData("replayVersion", "9", "needs replay version 9")]
    [InlineData("seed", "many", "'seed' is not a number")]
    public void A_foreign_or_newer_replay_says_what_it_is(string key, string value, string message)
    {
        string path = Path.Combine(_root, "odd" + RunReplay.Extension);
        // A valid replay is saved first and then rewritten with a single header value changed, so
        // that value alone can cause the refusal.
        Replay(bestFinal: 1).Save(path);
        // The whole file is copied into memory before reading, which lets the same path be
        // overwritten below.
        var (header, tape) = FrameTapeFile.Read(new MemoryStream(File.ReadAllBytes(path)));
        header = [.. header.Select(p => p.Key == key ? new KeyValuePair<string, string>(key, value) : p)];
        // The block closes the file before Load opens it again.
        using (FileStream file = File.Create(path))
        {
            FrameTapeFile.Write(file, header, tape);
        }

        var e = Assert.Throws<InvalidDataException>(() => RunReplay.Load(path));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shelf_keeps_the_best_run_and_the_newest_runs()
    {
        var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // Kept + 3 runs are stored, one minute apart. The 900 is the second oldest, so it must
        // survive through the best file even when newer runs push out its numbered copy.
        int[] finals = [500, 900, 300, .. Enumerable.Repeat(100, ReplayShelf.Kept)];
        for (int i = 0; i < finals.Length; i++)
        {
            ReplayShelf.Store(_root, Replay(finals[i]), start.AddMinutes(i));
        }

        Assert.Equal(900, RunReplay.Load(ReplayShelf.BestPath(_root)).BestFinal);
        string[] runs = Directory.GetFiles(ReplayShelf.Folder(_root), "run-*");
        Assert.Equal(ReplayShelf.Kept, runs.Length);
        // The start time appears in the file name, so this text identifies the first run stored,
        // which must be gone.
        Assert.DoesNotContain(runs, r => r.Contains("20260101-000000", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows cover both conditions met and each one missing in turn; only the first may show the
    /// button.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_titles_watch_button_shows_only_with_a_best_replay_in_a_window_and_asks_the_window_to_play_it(bool bestExists, bool inWindow)
    {
        using var game = new GameFixture();
        var next = new NextRun();
        if (inWindow)
        {
            // A registered NextRun is what marks the run as being in a window. It and the replay
            // file are put in place before the boot, so the title finds them when it comes up.
            game.Runtime.Services.Set(next);
        }

        string best = ReplayShelf.BestPath(game.Runtime.Folders.Data);
        if (bestExists)
        {
            // Saving needs the folder to exist, and CreateDirectory does nothing if it already
            // does.
            Directory.CreateDirectory(Path.GetDirectoryName(best)!);
            Replay(bestFinal: 100).Save(best);
        }

        game.BootToLoading();
        // Waiting for Play proves that the title is up. Without it, a missing watch button could
        // just mean that the title was not built yet.
        Assert.True(game.FramesUntil(() => mfw.LoadingScene.inst?.m_goBtnPlay?.ActiveSelf == true), "Play never showed");
        WatchBestButton? watch = game.Runtime.Scenes.FindFirst<WatchBestButton>();
        if (!bestExists || !inWindow)
        {
            Assert.Null(watch);
            return;
        }

        PlayTap.Tap(game, watch!.GetComponent<QuokkaHops.Engine.UI.Button>()!);

        // The tap does not play anything here: it leaves the path in NextRun and asks the current
        // run to quit.
        Assert.Equal(best, next.ReplayPath);
        Assert.True(game.Runtime.QuitRequested);
    }

    /// <summary>
    /// The tape is a new one with nothing recorded, because these tests depend only on the header
    /// values. The final score appears both in the summary text and in BestFinal, which the shelf
    /// test reads back.
    /// </summary>
    private static RunReplay Replay(int bestFinal) => new()
    {
        Seed = 1,
        Autoplay = false,
        Settings = "{}",
        Summary = $"run: height=0.0 score=0 final={bestFinal} deaths=0",
        BestFinal = bestFinal,
        Tape = FrameTape.Recording(),
    };

    /// <summary>
    /// Exactly one line may start with "autoplay: ". A carriage return left by the split is
    /// removed, so the line can equal the stored summary on Windows too.
    /// </summary>
    private static string SummaryLine(string output) =>
        Assert.Single(output.Split('\n'), l => l.StartsWith("autoplay: ", StringComparison.Ordinal)).TrimEnd('\r');

    /// <summary>
    /// Adds a config path with no file behind it after the caller's arguments. Errors are appended
    /// to the output, so a caller can look for a message without knowing which stream carried it.
    /// </summary>
    private (string Output, int Exit) Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"));
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--config");
        start.ArgumentList.Add(Path.Combine(_root, "none.json"));
        using Process process = Process.Start(start)!;
        // Read in the background, so that a child writing many errors cannot block while its
        // output is being read.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output + errors.GetAwaiter().GetResult(), process.ExitCode);
    }
}
