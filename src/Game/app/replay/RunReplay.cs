using System.Globalization;
using QuokkaHops.Engine.Input;

namespace QuokkaHops.App;

/// <summary>
/// A recorded app run: the seed, the settings it started from, whether the attract mode played, the summary line
/// it ended with, and the tape of its frames and input. Stored as a replay file ("*.qhreplay"): the engine's tape
/// file with this header. Headers name their own version; a reader refuses a newer one, saying which it needs.
/// </summary>
public sealed record RunReplay
{
    /// <summary>The version of the header this game writes; it reads every one up to this.</summary>
    public const int Version = 1;

    public const string Extension = ".qhreplay";

    private const string GameName = "Quokka Hops";

    public required int Seed { get; init; }

    public required bool Autoplay { get; init; }

    /// <summary>The settings file's text when the run began; empty when there was none.</summary>
    public required string Settings { get; init; }

    /// <summary>The line the run printed as it quit, e.g. "autoplay: height=260.3 score=3400 final=29400 deaths=4".</summary>
    public required string Summary { get; init; }

    /// <summary>The run's best final score, by which the best replay is chosen.</summary>
    public required int BestFinal { get; init; }

    /// <summary>The game version that recorded it.</summary>
    public string GameVersion { get; init; } = mfw.AppConfig.AppVersion;

    public required FrameTape Tape { get; init; }

    /// <summary>The label of the summary line: the attract mode's "autoplay", or "run" for a person's run.</summary>
    public string SummaryLabel => Autoplay ? "autoplay" : "run";

    public void Save(string path)
    {
        List<KeyValuePair<string, string>> header =
        [
            new("game", GameName),
            new("replayVersion", Version.ToString(CultureInfo.InvariantCulture)),
            new("gameVersion", GameVersion),
            new("seed", Seed.ToString(CultureInfo.InvariantCulture)),
            new("autoplay", Autoplay ? "1" : "0"),
            new("bestFinal", BestFinal.ToString(CultureInfo.InvariantCulture)),
            new("summary", Summary),
            new("settings", Settings),
        ];
        string temporary = path + ".tmp";
        using (var file = File.Create(temporary))
        {
            FrameTapeFile.Write(file, header, Tape);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a replay file; <see cref="InvalidDataException"/> (or an I/O error) says what is wrong with it.</summary>
    public static RunReplay Load(string path)
    {
        using FileStream file = File.OpenRead(path);
        (List<KeyValuePair<string, string>> pairs, FrameTape tape) = FrameTapeFile.Read(file);
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string value) in pairs)
        {
            header[key] = value;
        }

        if (!header.TryGetValue("game", out string? game) || game != GameName)
        {
            throw new InvalidDataException($"not a {GameName} replay (it is from '{game ?? "an unknown program"}')");
        }

        int version = Number(header, "replayVersion");
        if (version > Version)
        {
            throw new InvalidDataException($"made by a newer game: it needs replay version {version}, and this game plays versions up to {Version}");
        }

        return new RunReplay
        {
            Seed = Number(header, "seed"),
            Autoplay = Text(header, "autoplay") == "1",
            BestFinal = Number(header, "bestFinal"),
            Summary = Text(header, "summary"),
            Settings = Text(header, "settings"),
            GameVersion = Text(header, "gameVersion"),
            Tape = tape,
        };
    }

    private static string Text(Dictionary<string, string> header, string key) =>
        header.TryGetValue(key, out string? value) ? value : throw new InvalidDataException($"the replay lacks its '{key}'");

    private static int Number(Dictionary<string, string> header, string key) =>
        int.TryParse(Text(header, key), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new InvalidDataException($"the replay's '{key}' is not a number");
}
