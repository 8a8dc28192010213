namespace QuokkaHops.Engine.Core;

/// <summary>How a <see cref="Runtime"/> is set up.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Folder name under the user's data and config folders.</summary>
    public string AppFolderName { get; init; } = "quokka-hops";

    /// <summary>Persistent data folder; the XDG data folder when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The shipped assets folder; "Assets" next to the executable when null.</summary>
    public string? AssetsFolder { get; init; }

    public int Seed { get; init; }

    public bool LogToConsole { get; init; }

    /// <summary>A network transfer (web request, bundle download) that receives no byte for this long ends as a network error.</summary>
    public TimeSpan NetworkStallTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The settings store keeps changes in memory and writes nothing (another app uses the data folder).</summary>
    public bool ReadOnlySettings { get; init; }

    /// <summary>Writes "log.txt" in the data folder.</summary>
    public bool LogToFile { get; init; }
}
