using System.CommandLine;
using mfw;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.App;

/// <summary>Parses the command line, sets up the runtime, opens the start scene and runs the chosen host.</summary>
internal static class Launcher
{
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
            string defaultConfig = System.IO.Path.Combine(new QuokkaHops.Engine.Storage.AppFolders("quokka-hops").Config, "config.json");
            config = options.Resolve(parse, defaultConfig, out problem);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        return config.Headless ? RunHeadless(config, problem) : RunInWindow(config, problem);
    }

    private static int RunHeadless(AppConfig config, string? problem)
    {
        using Runtime runtime = GameBoot.CreateRuntime(config);
        AppConfig.Warn(problem);
        if (!GameBoot.OpenStartScene(runtime))
        {
            runtime.Shutdown();
            return 1;
        }

        new HeadlessHost(runtime).RunAndQuit(config.Frames ?? int.MaxValue);
        return 0;
    }

    private static int RunInWindow(AppConfig config, string? problem)
    {
        using Runtime runtime = GameBoot.CreateRuntime(config, audioOutput: DesktopAudio.OpenOutput(config.Mute));
        AppConfig.Warn(problem);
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
            if (!GameBoot.OpenStartScene(runtime))
            {
                runtime.Shutdown();
                return 1;
            }

            return host.Run();
        }
    }
}
