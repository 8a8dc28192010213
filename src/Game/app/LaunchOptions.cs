/*
 * Declares the command-line options and merges what was typed with the config file into one
 * AppConfig. Launcher creates a single instance, has BuildCommand register its options on the root
 * command, and passes the same instance to Resolve once the arguments are parsed. That sharing
 * matters because a parsed value is looked up by its option object. Resolve reads the file first
 * and lays the typed values over it, with ParseSize checking the window size. A bad size surfaces
 * as a FormatException, which Launcher turns into an error line and exit status 2.
 */
using System.CommandLine;
using System.Globalization;
using mfw;

namespace QuokkaHops.App;

/// <summary>The command line. Every option overrides the same setting of the config file.</summary>
internal sealed class LaunchOptions
{
    public Option<bool> Headless { get; } = new("--headless") { Description = "Run without a window or sound device, on a fixed frame clock." };

    /// <summary>
    /// Nullable, so that an absent option (null) can be told from a typed 0; only null falls back
    /// to the config file. If that has no value either, a headless run gets int.MaxValue frames.
    /// </summary>
    public Option<int?> Frames { get; } = new("--frames") { Description = "Run N frames, then quit as the app quits.", HelpName = "N" };

    public Option<string?> DataDir { get; } = new("--data-dir") { Description = "Persistent data folder (settings, data files, log, cache).", HelpName = "DIR" };

    /// <summary>
    /// With a replay this value has no effect: GameBoot puts the recording's seed in its place.
    /// </summary>
    public Option<int?> Seed { get; } = new("--seed") { Description = "Seed of the game's random numbers.", HelpName = "N" };

    public Option<string?> ContentUrl { get; } = new("--content-url") { Description = "Content server base URL (none by default: the game runs offline).", HelpName = "URL" };

    public Option<string?> Config { get; } = new("--config") { Description = "Config file to read instead of the one in the user's config folder.", HelpName = "FILE" };

    public Option<string?> Window { get; } = new("--window") { Description = "Window size in pixels, portrait by default 540x960.", HelpName = "WxH" };

    public Option<bool> Fullscreen { get; } = new("--fullscreen") { Description = "Start in full screen (F11 toggles)." };

    public Option<bool> Mute { get; } = new("--mute") { Description = "Silence all sound output." };

    public Option<bool> Autoplay { get; } = new("--autoplay") { Description = "Attract mode: the built-in player taps Play and climbs through the joystick, restarting after a game over; prints its best run as it quits." };

    public Option<bool> UpdateContent { get; } = new("--update-content") { Description = "At start, open the title's content panel and tap Update bundles as a person would (answering the download-size question), so a run brings the asset bundles from --content-url up to date; with --headless the run quits when the update has ended (exit status 4 unless every bundle became current)." };

    /// <summary>
    /// Launcher refuses this together with headless mode, with exit status 2, before a runtime is
    /// created.
    /// </summary>
    public Option<string?> Screenshot { get; } = new("--screenshot") { Description = "With --frames N: save a PNG of the window after the last frame, then quit.", HelpName = "PATH" };

    public Option<string?> StateHash { get; } = new("--state-hash") { Description = "Write one line per frame, the frame and a hash of the run's state, to compare two runs.", HelpName = "FILE" };

    /// <summary>
    /// Any ID, 0 included, selects the viewer, since GameBoot tests only for null; such a run
    /// neither records nor plays back a replay.
    /// </summary>
    public Option<int?> Stage { get; } = new("--stage") { Description = "Open the stage viewer on stage ID instead of the game (N shows the next stage).", HelpName = "ID" };

    public Option<string?> Replay { get; } = new("--replay") { Description = "Play a recorded run back exactly (a file from <data>/replays), in the window or with --headless; prints its summary line.", HelpName = "FILE" };

    /// <summary>
    /// An option must be added here as well as declared above, or the parser will not recognise it.
    /// </summary>
    public RootCommand BuildCommand()
    {
        var root = new RootCommand("Quokka Hops: wall-jump up an endless shaft ahead of the rising lava.");
        root.Options.Add(Headless);
        root.Options.Add(Frames);
        root.Options.Add(DataDir);
        root.Options.Add(Seed);
        root.Options.Add(ContentUrl);
        root.Options.Add(Config);
        root.Options.Add(Window);
        root.Options.Add(Fullscreen);
        root.Options.Add(Mute);
        root.Options.Add(Autoplay);
        root.Options.Add(UpdateContent);
        root.Options.Add(Screenshot);
        root.Options.Add(StateHash);
        root.Options.Add(Replay);
        root.Options.Add(Stage);
        return root;
    }

    /// <summary>The config file's values with the command line's on top.</summary>
    public AppConfig Resolve(ParseResult parse, string defaultConfigPath, out string? problem)
    {
        string configPath = parse.GetValue(Config) ?? defaultConfigPath;
        AppConfig config = AppConfig.FromFile(configPath, out problem);
        // Replaces whatever FromFile reported, so a mistyped path is named to the user. The run
        // still goes on, and Launcher logs the problem once the runtime exists.
        if (parse.GetValue(Config) is { } explicitPath && !File.Exists(explicitPath))
        {
            problem = $"config file '{explicitPath}' does not exist; using defaults";
        }

        (int w, int h) = (config.WindowWidth, config.WindowHeight);
        if (parse.GetValue(Window) is { } size)
        {
            (w, h) = ParseSize(size);
        }

        // Flags are joined with OR, so a true in either source wins; other values use the file
        // only when the option is null. ReplayPath comes from the command line alone. Trailing
        // slashes are trimmed from the content URL because LoadingScene appends "/datas" to it.
        return config with
        {
            Headless = parse.GetValue(Headless) || config.Headless,
            Frames = parse.GetValue(Frames) ?? config.Frames,
            DataDir = parse.GetValue(DataDir) ?? config.DataDir,
            Seed = parse.GetValue(Seed) ?? config.Seed,
            ContentUrl = (parse.GetValue(ContentUrl) ?? config.ContentUrl).TrimEnd('/'),
            WindowWidth = w,
            WindowHeight = h,
            Fullscreen = parse.GetValue(Fullscreen) || config.Fullscreen,
            Mute = parse.GetValue(Mute) || config.Mute,
            Autoplay = parse.GetValue(Autoplay) || config.Autoplay,
            UpdateContent = parse.GetValue(UpdateContent) || config.UpdateContent,
            ScreenshotPath = parse.GetValue(Screenshot) ?? config.ScreenshotPath,
            StateHashPath = parse.GetValue(StateHash) ?? config.StateHashPath,
            ReplayPath = parse.GetValue(Replay),
            StageId = parse.GetValue(Stage) ?? config.StageId,
        };
    }

    /// <summary>
    /// Accepts widths from 90 to 16384 and heights from 160 to 16384: "540x960" gives (540, 960),
    /// while "80x160" throws because 80 is below 90.
    /// </summary>
    internal static (int Width, int Height) ParseSize(string text)
    {
        // Lower-casing first lets "540X960" split as well.
        string[] parts = text.ToLowerInvariant().Split('x');
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a
        // number too large for int.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 90 && h >= 160 && w <= 16384 && h <= 16384)
        {
            return (w, h);
        }

        throw new FormatException($"--window expects WIDTHxHEIGHT such as 540x960, not '{text}'");
    }
}
