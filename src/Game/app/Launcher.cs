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

        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(new AppFolders(AppFolderName, config.DataDir).Data);
        bool shared = folderLock is null;
        return config.Headless ? RunHeadless(config, problem, shared) : RunInWindow(config, problem, shared);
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

    private static int RunHeadless(AppConfig config, string? problem, bool shared)
    {
        using Runtime runtime = GameBoot.CreateRuntime(config, sharedDataFolder: shared);
        Started(runtime, problem, shared);
        if (GameBoot.OpenStartScene(runtime))
        {
            new HeadlessHost(runtime).RunAndQuit(config.Frames ?? int.MaxValue);
        }

        runtime.Shutdown();
        return BrokenContent.Problem is null ? 0 : BrokenContent.ExitCode;
    }

    private static int RunInWindow(AppConfig config, string? problem, bool shared)
    {
        using Runtime runtime = GameBoot.CreateRuntime(config, audioOutput: DesktopAudio.OpenOutput(config.Mute), sharedDataFolder: shared);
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

        using (host)
        {
            // A start scene that cannot be opened shows what is broken; the window stays until it is closed.
            GameBoot.OpenStartScene(runtime);
            int code = host.Run();
            return BrokenContent.Problem is null ? code : BrokenContent.ExitCode;
        }
    }
}
