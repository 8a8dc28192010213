using System.CommandLine;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.App;

/// <summary>
/// Parses the command line, sets up the runtime, opens the start scene and runs the chosen host. Exit codes: 0 a
/// normal end; 1 the window's screenshot could not be saved; 2 the command line or the data folder cannot be used
/// (one line on the error output says why); <see cref="BrokenContent.ExitCode"/> a shipped file is broken.
/// </summary>
internal static class Launcher
{
    private const string AppFolderName = "quokka-hops";

    public static int Start(string[] args)
    {
        var options = new LaunchOptions();
        RootCommand command = options.BuildCommand();
        command.SetAction(parse => Run(options, parse));
        return command.Parse(args).Invoke();
    }

    private static int Run(LaunchOptions options, ParseResult parse)
    {
        AppConfig config;
        string? problem;
        try
        {
            string defaultConfig = System.IO.Path.Combine(new AppFolders(AppFolderName).Config, "config.json");
            config = options.Resolve(parse, defaultConfig, out problem);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (config.Headless && config.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("quokka-hops: --screenshot needs a window; it cannot be used with --headless");
            return 2;
        }

        if (DataFolderProblem(config) is string unusable)
        {
            Console.Error.WriteLine(unusable);
            return 2;
        }

        RunReplay? replay = null;
        if (config.ReplayPath is { } replayPath && !TryLoadReplay(replayPath, out replay) && config.Headless)
        {
            return 2;
        }

        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(new AppFolders(AppFolderName, config.DataDir).Data);
        bool shared = folderLock is null;
        return config.Headless ? RunHeadless(config, problem, shared, replay) : RunInWindow(config, problem, shared, replay);
    }

    /// <summary>Reads a replay file; a damaged or foreign one is reported, and a window run then starts as usual.</summary>
    private static bool TryLoadReplay(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out RunReplay? replay)
    {
        try
        {
            replay = RunReplay.Load(path);
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"replay '{path}' cannot be played: {e.Message}");
            replay = null;
            return false;
        }
    }

    /// <summary>The one line to print when the data folder cannot be used, or null when it can.</summary>
    private static string? DataFolderProblem(AppConfig config)
    {
        if (config.DataDir is { } dir && string.IsNullOrWhiteSpace(dir))
        {
            return "quokka-hops: the data folder is an empty path (--data-dir DIR or dataDir in the config file)";
        }

        var folders = new AppFolders(AppFolderName, config.DataDir);
        return folders.DataFolderProblem("log.txt") is string why ? $"quokka-hops: cannot use the data folder '{folders.Data}': {why}" : null;
    }

    private static void Started(Runtime runtime, string? problem, bool shared)
    {
        AppConfig.Warn(problem);
        if (shared)
        {
            Log.Warning($"another Quokka Hops is running on the data folder '{runtime.Folders.Data}': this one writes no settings and no log file there (changes last until it quits)");
        }
    }

    private static int RunHeadless(AppConfig config, string? problem, bool shared, RunReplay? replay)
    {
        using Runtime runtime = GameBoot.CreateRuntime(config, sharedDataFolder: shared, replay: replay);
        Started(runtime, problem, shared);
        if (GameBoot.OpenStartScene(runtime))
        {
            new HeadlessHost(runtime).RunAndQuit(config.Frames ?? int.MaxValue);
        }

        runtime.Shutdown();
        if (BrokenContent.Problem is not null)
        {
            return BrokenContent.ExitCode;
        }

        // A headless content update tells scripts whether every bundle became current.
        return config.UpdateContent && !ContentUpdater.Completed ? ContentUpdater.NotCompletedExitCode : 0;
    }

    /// <summary>
    /// Runs the game in the window; when the title asks to watch the best run, that run ends, the replay plays in
    /// the same window, and a fresh run comes back to the title after it. A replay given with --replay ends the app.
    /// </summary>
    private static int RunInWindow(AppConfig config, string? problem, bool shared, RunReplay? replay)
    {
        bool reuseBefore = DesktopHost.ReuseWindow;
        try
        {
            return RunWindowRuns(config, problem, shared, replay, reuseBefore);
        }
        finally
        {
            DesktopHost.ReuseWindow = reuseBefore;
        }
    }

    private static int RunWindowRuns(AppConfig config, string? problem, bool shared, RunReplay? replay, bool keepWindowAlways)
    {
        bool backToTitle = false;
        while (true)
        {
            var next = new NextRun();
            bool again = backToTitle;
            int code = RunOnceInWindow(config, problem, shared, replay, next, out bool closed, keepWindow: () => keepWindowAlways || next.ReplayPath is not null || again);
            problem = null;
            if (closed || code != 0)
            {
                return code;
            }

            if (next.ReplayPath is { } watch)
            {
                backToTitle = true;
                if (!TryLoadReplay(watch, out replay))
                {
                    replay = null;
                }

                continue;
            }

            if (!backToTitle)
            {
                return code;
            }

            backToTitle = false;
            replay = null;
        }
    }

    private static int RunOnceInWindow(AppConfig config, string? problem, bool shared, RunReplay? replay, NextRun next, out bool closed, Func<bool> keepWindow)
    {
        closed = false;
        using Runtime runtime = GameBoot.CreateRuntime(config, audioOutput: DesktopAudio.OpenOutput(config.Mute), sharedDataFolder: shared, replay: replay);
        runtime.Services.Set(next);
        Started(runtime, problem, shared);
        DesktopHost host;
        try
        {
            host = DesktopHost.Open(runtime, new DesktopOptions
            {
                WindowWidth = config.WindowWidth,
                WindowHeight = config.WindowHeight,
                Fullscreen = config.Fullscreen,
                Frames = config.Frames,
                ScreenshotPath = config.ScreenshotPath,
                Mute = config.Mute,
            });
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            runtime.Shutdown();
            return 2;
        }

        bool reuse = false;
        try
        {
            // A start scene that cannot be opened shows what is broken; the window stays until it is closed.
            GameBoot.OpenStartScene(runtime);
            int code = host.Run();
            closed = host.WindowClosed;

            // The next run (the replay, or the title after it) opens its host on this same window.
            reuse = !closed && keepWindow();
            return BrokenContent.Problem is null ? code : BrokenContent.ExitCode;
        }
        finally
        {
            DesktopHost.ReuseWindow = reuse;
            host.Dispose();
        }
    }
}
