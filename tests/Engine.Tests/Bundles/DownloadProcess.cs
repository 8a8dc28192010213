using System.Diagnostics;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>
/// <c>download DATA ASSETS URL</c>, run as a process of its own: a runtime on DATA starts a versioned bundle
/// request and runs frames until it is done, so a test can kill it in the middle of the transfer.
/// </summary>
public static class DownloadProcess
{
    public static int Run(string data, string assets, string url)
    {
        using var runtime = new Runtime(new RuntimeOptions { DataFolder = data, AssetsFolder = assets, LogToConsole = false });
        var host = new HeadlessHost(runtime, 1.0 / 60);
        BundleRequest request = runtime.Bundles.GetVersioned(url, ContentHash.Parse("1")).Send();
        while (!request.IsDone)
        {
            host.RunFrames(1);
            Thread.Sleep(1);
        }

        return request.Error is null ? 0 : 1;
    }

    public static Process Start(params string[] args)
    {
        string host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        start.ArgumentList.Add(typeof(DownloadProcess).Assembly.Location);
        start.ArgumentList.Add("download");
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }

        return Process.Start(start)!;
    }
}
