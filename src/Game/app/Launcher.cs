using System.CommandLine;
using mfw;
using QuokkaHops.Engine.Core;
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

        using Runtime runtime = GameBoot.CreateRuntime(config);
        AppConfig.Warn(problem);
        if (!GameBoot.OpenStartScene(runtime))
        {
            runtime.Shutdown();
            return 1;
        }

        if (config.Headless)
        {
            var host = new HeadlessHost(runtime);
            host.RunAndQuit(config.Frames ?? int.MaxValue);
            return 0;
        }

        Log.Error("the desktop window is not available in this build; run with --headless");
        runtime.Shutdown();
        return 2;
    }
}
