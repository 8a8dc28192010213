using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Storage;

namespace mfw;

/// <summary>
/// The app's configuration: the config file ("config.json" in the user's config folder, or --config FILE)
/// overlaid by the command line. With nothing configured the app runs fully offline.
/// </summary>
public sealed record AppConfig
{
    private static readonly RunLocal<AppConfig?> s_current = new();
    private static readonly AppConfig s_defaults = new();

    /// <summary>The running app's configuration; the defaults when no runtime is running or none was set.</summary>
    public static AppConfig Current
    {
        get => s_current.TryGetValue(out AppConfig? config) && config is not null ? config : s_defaults;
        internal set => s_current.Value = value;
    }

    public static string AppVersion { get; } =
        typeof(AppConfig).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

    /// <summary>Content server base URL; empty means offline.</summary>
    public string ContentUrl { get; init; } = string.Empty;

    /// <summary>Seconds a download may receive nothing before it ends as a network error.</summary>
    public double NetworkStallSeconds { get; init; } = 30;

    /// <summary>Persistent data folder; null for the default.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; }

    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the app is closed.</summary>
    public int? Frames { get; init; }

    public int WindowWidth { get; init; } = 540;

    public int WindowHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }

    public bool Mute { get; init; }

    /// <summary>The built-in player taps Play as soon as the loading scene shows it.</summary>
    public bool Autoplay { get; init; }

    /// <summary>At start the content panel's bundle update is tapped, as a person would.</summary>
    public bool UpdateContent { get; init; }

    /// <summary>Saves a picture of the window here after the last frame (with --frames).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Writes a hash of the run's state after every frame into this file (--state-hash), to compare runs.</summary>
    public string? StateHashPath { get; init; }

    /// <summary>Opens the stage viewer on this stage instead of the game; null runs the game.</summary>
    public int? StageId { get; init; }

    /// <summary>A replay file to play back instead of a new run (--replay).</summary>
    public string? ReplayPath { get; init; }

    public string SocialAppId { get; init; } = "quokkahops-desktop";

    public string AttributionDevKey { get; init; } = string.Empty;

    public string AttributionAppStoreId { get; init; } = string.Empty;

    public string StorePageUrlAndroid { get; init; } = string.Empty;

    public string StorePageUrlIos { get; init; } = string.Empty;

    /// <summary>Reads a config file; a missing file is no configuration, a bad one is logged and ignored.</summary>
    public static AppConfig FromFile(string path, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return new AppConfig();
        }

        try
        {
            if (JsonText.Parse(File.ReadAllBytes(path)) is not JsonObject o)
            {
                problem = $"config file '{path}' is not a JSON object; using defaults";
                return new AppConfig();
            }

            var config = new AppConfig();
            return config with
            {
                ContentUrl = o["contentUrl"]?.GetValue<string>() ?? config.ContentUrl,
                NetworkStallSeconds = o["networkStallSeconds"]?.GetValue<double>() is double stall && stall > 0 ? stall : config.NetworkStallSeconds,
                DataDir = o["dataDir"]?.GetValue<string>() ?? config.DataDir,
                Seed = o["seed"]?.GetValue<int>() ?? config.Seed,
                WindowWidth = o["windowWidth"]?.GetValue<int>() ?? config.WindowWidth,
                WindowHeight = o["windowHeight"]?.GetValue<int>() ?? config.WindowHeight,
                Fullscreen = o["fullscreen"]?.GetValue<bool>() ?? config.Fullscreen,
                Mute = o["mute"]?.GetValue<bool>() ?? config.Mute,
                SocialAppId = o["socialAppId"]?.GetValue<string>() ?? config.SocialAppId,
                AttributionDevKey = o["attributionDevKey"]?.GetValue<string>() ?? config.AttributionDevKey,
                AttributionAppStoreId = o["attributionAppStoreId"]?.GetValue<string>() ?? config.AttributionAppStoreId,
                StorePageUrlAndroid = o["storePageUrlAndroid"]?.GetValue<string>() ?? config.StorePageUrlAndroid,
                StorePageUrlIos = o["storePageUrlIos"]?.GetValue<string>() ?? config.StorePageUrlIos,
            };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
        {
            problem = $"config file '{path}' could not be read ({e.Message}); using defaults";
            return new AppConfig();
        }
    }

    internal static void Warn(string? problem)
    {
        if (problem is not null)
        {
            Log.Warning(problem);
        }
    }
}
