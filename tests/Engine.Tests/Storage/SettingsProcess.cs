using System.Diagnostics;
using System.Globalization;
using QuokkaHops.Engine.Storage;

namespace QuokkaHops.Engine.Tests.StorageTests;

/// <summary>
/// The test assembly's entry point, run as a process of its own so the settings tests can see what survives a real
/// restart and a real kill in the middle of a write. The test runner loads the assembly and never calls it.
/// </summary>
public static class SettingsProcess
{
    public const string DieBeforeReplace = "--die-before-replace";

    /// <summary><c>settings FILE KEY INT [--die-before-replace]</c>: sets one int and flushes, or is killed while flushing.</summary>
    public static int Main(string[] args)
    {
        if (args is ["download", string data, string assets, string url])
        {
            return BundleTests.DownloadProcess.Run(data, assets, url);
        }

        if (args is not ["settings", string path, string key, string value, .. string[] rest])
        {
            Console.Error.WriteLine("usage: settings FILE KEY INT [--die-before-replace]");
            return 2;
        }

        var store = new SettingsStore(path);
        store.SetInt(key, int.Parse(value, CultureInfo.InvariantCulture));
        if (rest is [DieBeforeReplace])
        {
            store.BeforeReplace = () => Process.GetCurrentProcess().Kill();
        }

        store.Flush();
        return 0;
    }

    /// <summary>Runs this assembly as a process with <paramref name="args"/> and returns its exit code.</summary>
    public static int Run(params string[] args)
    {
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add(typeof(SettingsProcess).Assembly.Location);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using Process process = Process.Start(start)!;
        string errors = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the settings process did not end");
        Assert.True(process.ExitCode != 2, errors);
        return process.ExitCode;
    }
}
