namespace QuokkaHops.Engine.Storage;

/// <summary>
/// Where the app keeps its files: persistent data (settings, data files, log, cache), the shipped files next to
/// the executable (read-only), and the config folder. On Linux the defaults follow the XDG base directories.
/// </summary>
public sealed class AppFolders
{
    public AppFolders(string appFolderName, string? dataOverride = null)
    {
        Data = Path.GetFullPath(dataOverride ?? Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), appFolderName));
        Config = Path.Combine(XdgHome("XDG_CONFIG_HOME", ".config"), appFolderName);
        Shipped = AppContext.BaseDirectory;
        Cache = Path.Combine(Data, "cache");
    }

    /// <summary>Persistent data: settings, data files, the log and the cache live here.</summary>
    public string Data { get; }

    /// <summary>Read-only files that ship with the app.</summary>
    public string Shipped { get; }

    /// <summary>Downloaded content that can be fetched again.</summary>
    public string Cache { get; }

    /// <summary>The user's configuration folder.</summary>
    public string Config { get; }

    /// <summary>The shipped assets (scenes, templates, clips, textures, fonts, data).</summary>
    public string Assets => Path.Combine(Shipped, "Assets");

    public void EnsureCreated()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Cache);
    }

    /// <summary>
    /// Why the persistent data folder cannot be used, or null when it can: it is created when missing (with the
    /// cache), a file can be written in it, and the log file in it (<paramref name="logFileName"/>), when there is
    /// one, can be written.
    /// </summary>
    public string? DataFolderProblem(string logFileName)
    {
        try
        {
            EnsureCreated();
            string probe = Path.Combine(Data, $".write-check-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            string log = Path.Combine(Data, logFileName);
            if (File.Exists(log))
            {
                using var _ = new FileStream(log, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    private static string XdgHome(string variable, string fallbackUnderHome)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, fallbackUnderHome);
    }
}
