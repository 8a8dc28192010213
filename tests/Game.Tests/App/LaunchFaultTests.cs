/*
 * Starts the game in a child process with bad arguments or a data folder in an awkward state, and
 * checks the exit code, the printed text and the files left behind. Run launches the built game
 * and returns its exit code with both output streams. Each test works under its own temporary
 * root, where Data is the usual data folder and Nowhere is a config path with no file behind it.
 */
using System.Diagnostics;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Game.Tests.App;

/// <summary>The game's executable started with command lines, data folders and config files that are not fit to use.</summary>
public sealed class LaunchFaultTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("qh-launch-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// "file" names an existing plain file, "file/under" a path beneath that file, and the last row
    /// passes an empty argument.
    /// </summary>
    public static TheoryData<string> UnusableFolders => new() { "file", "file/under", "" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_folder_is_one_clear_line_and_exit_code_2(string folder)
    {
        File.WriteAllText(System.IO.Path.Combine(root, "file"), "not a folder");
        // The empty case skips Path.Combine, which would return the root itself for an empty
        // second part, and that is a usable folder.
        string dataDir = folder.Length == 0 ? "" : System.IO.Path.Combine(root, folder);

        (int code, string output, string errors) = Run("--headless", "--frames", "5", "--data-dir", dataDir, "--config", Nowhere);

        Assert.Equal(2, code);
        // Blank lines are dropped and exactly one must remain, so a second message or a stack
        // trace fails the test.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("quokka-hops: ", line, StringComparison.Ordinal);
        Assert.Contains(folder.Length == 0 ? "empty path" : dataDir, line, StringComparison.Ordinal);
        // .NET starts the lines of a stack trace with "   at ", so this shows that no exception
        // dump reached either stream.
        Assert.DoesNotContain("   at ", output + errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_asked_of_a_headless_run_says_it_needs_a_window()
    {
        (int code, _, string errors) = Run("--headless", "--frames", "5", "--screenshot", System.IO.Path.Combine(root, "x.png"), "--data-dir", Data, "--config", Nowhere);

        Assert.Equal(2, code);
        Assert.Contains("--screenshot needs a window", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_config_file_with_a_repeated_key_is_ignored_with_a_warning_and_the_game_starts()
    {
        string config = System.IO.Path.Combine(root, "config.json");
        // The repeated "seed" key makes the file unfit to read, yet the run must go on and exit
        // with 0.
        File.WriteAllText(config, """{ "seed": 1, "seed": 2 }""");

        (int code, string output, _) = Run("--headless", "--frames", "30", "--data-dir", Data, "--config", config);

        Assert.Equal(0, code);
        Assert.Contains($"config file '{config}' could not be read", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_instance_on_one_data_folder_says_so_and_writes_neither_settings_nor_log()
    {
        Directory.CreateDirectory(Data);
        string settings = System.IO.Path.Combine(Data, "settings.json");
        string log = System.IO.Path.Combine(Data, "log.txt");
        // The settings are broken on purpose: an instance that handled them as its own would
        // change the file or leave a settings.json.corrupt-* copy, and the checks below look for
        // both. The lock taken afterwards is held by this test process throughout the child's run.
        File.WriteAllText(settings, "{ broken");
        File.WriteAllText(log, "the first instance's log");
        using DataFolderLock held = DataFolderLock.TryAcquire(Data)!;

        (int code, string output, _) = Run("--headless", "--frames", "30", "--data-dir", Data, "--config", Nowhere);

        Assert.Equal(0, code);
        Assert.Contains("another Quokka Hops is running on the data folder", output, StringComparison.Ordinal);
        Assert.Equal("{ broken", File.ReadAllText(settings));
        Assert.Empty(Directory.GetFiles(Data, "settings.json.corrupt-*"));
        Assert.Equal("the first instance's log", File.ReadAllText(log));
        // A log.1.txt would mean that the second instance had moved the first one's log aside.
        Assert.False(File.Exists(System.IO.Path.Combine(Data, "log.1.txt")));
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_as_log_1()
    {
        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", Data, "--config", Nowhere).Code);
        // The first log has to be read now, because the second run puts its own log under the same
        // name.
        string first = File.ReadAllText(System.IO.Path.Combine(Data, "log.txt"));

        Assert.Equal(0, Run("--headless", "--frames", "5", "--data-dir", Data, "--config", Nowhere).Code);

        Assert.Equal(first, File.ReadAllText(System.IO.Path.Combine(Data, "log.1.txt")));
    }

    /// <summary>
    /// Only the path is built here. A test that needs the folder before the game starts, such as
    /// the one with the lock, creates it itself.
    /// </summary>
    private string Data => System.IO.Path.Combine(root, "data");

    private string Nowhere => System.IO.Path.Combine(root, "no-config.json");

    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(System.IO.Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        // Errors are read in the background while output is read here. Reading one stream after
        // the other could block for good once the child filled the pipe not being read.
        Task<string> errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }
}
