/*
 * Compares three ways of fetching one large bundle over loopback (curl, a plain HttpClient copy
 * and the engine's bundle cache), then times reopening it from the cache. The top-level code owns
 * the server, the runtime and the headless host, and the local functions each return seconds for
 * one fetch. Requests to the cache finish only while frames run, so Pump drives the host wherever
 * the code waits for one. The warm-up round leaves version 1 in the cache, and the reopening part
 * depends on it.
 */
using System.Diagnostics;
using System.Globalization;
using QuokkaHops.Bundle.Bench;
using QuokkaHops.ContentServer;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

// A 64 MB bundle, made here at run time (never stored), served by the ContentServer on loopback: fetched into the
// bundle cache and by curl, alternately, in one run; then a cached bundle opened and one asset loaded.
int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
string root = Directory.CreateTempSubdirectory("qh-bundle-bench-").FullName;
// The using declarations inside this block dispose the runtime and the server before the finally
// block deletes the folder they work in.
try
{
    string content = Path.Combine(root, "content");
    Directory.CreateDirectory(content);
    string bundleFile = Path.Combine(content, "big.bundle");
    long size = BigBundle.Write(bundleFile, 64 * 1024 * 1024);
    using ContentServerHost server = ContentServerHost.Start(content);
    string url = server.Url + "/big.bundle";

    using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = Path.Combine(root, "assets"), LogToConsole = false });
    var host = new HeadlessHost(runtime, 1.0 / 60);
    // Waits for the cache first, so its start-up does not count towards the first fetch.
    Pump(host, () => runtime.Bundles.Cache.IsReady);

    var ours = new List<double>();
    var onDisk = new List<double>();
    var curl = new List<double>();
    var bare = new List<double>();
    using var client = new HttpClient();
    // Runs rounds + 1 passes: with the default 7 there are 8, and pass 0 is not recorded. Each
    // pass asks for its own version (i + 1), so the cache cannot answer from an earlier pass and
    // has to download again.
    for (int i = 0; i <= rounds; i++)
    {
        double c = Curl(url, Path.Combine(root, "curl.out"));
        (double o, double d) = IntoCache(runtime, host, url, ContentHash.Parse((i + 1).ToString(CultureInfo.InvariantCulture)));
        double b = BareDownload(client, url, Path.Combine(root, "bare.out"));
        if (i > 0)
        {
            // The first round warms the connection pools, the page cache and the JIT.
            curl.Add(c);
            ours.Add(o);
            onDisk.Add(d);
            bare.Add(b);
        }
    }

    // Uses the real file size and units of 1024 * 1024 bytes: about 64 MB in 0.1 s gives roughly
    // 640.
    double Mb(double seconds) => size / seconds / (1024 * 1024);
    double oursMedian = Median(ours), onDiskMedian = Median(onDisk), curlMedian = Median(curl), bareMedian = Median(bare);
    Console.WriteLine($"bundle: {size} bytes, {rounds} rounds (after one warm-up round)");
    Console.WriteLine($"curl -o file           median {curlMedian * 1000,8:0.0} ms  {Mb(curlMedian),8:0} MB/s");
    Console.WriteLine($"HttpClient to a file   median {bareMedian * 1000,8:0.0} ms  {Mb(bareMedian),8:0} MB/s  (no flush, no check: the transfer alone)");
    Console.WriteLine($"into the bundle cache  median {oursMedian * 1000,8:0.0} ms  {Mb(oursMedian),8:0} MB/s  (every entry's CRC-32 checked, stored, opened: the request is done)");
    Console.WriteLine($"  and on disk          median {onDiskMedian * 1000,8:0.0} ms  {Mb(onDiskMedian),8:0} MB/s  (then flushed to disk and listed in the index on disk, in the background)");
    // These divide times, so curl's goes on top: 100 ms for curl against 80 ms for the cache
    // prints 1.25, and above 1 the cache is faster.
    Console.WriteLine($"throughput ratio (cache / curl): {curlMedian / oursMedian:0.00}; on disk / curl: {curlMedian / onDiskMedian:0.00}");

    // Stored by pass 0 and spared by IntoCache, which clears the later versions.
    ContentHash cached = ContentHash.Parse("1");
    var open = new List<double>();
    for (int i = 0; i < 20; i++)
    {
        var clock = Stopwatch.StartNew();
        BundleRequest request = runtime.Bundles.GetVersioned(url, cached).Send();
        Pump(host, () => request.IsDone);
        // A request answered by a download would spoil the figure, so anything but a cache hit
        // with a readable, non-empty text stops the run.
        if (!request.FromCache || request.Bundle?.LoadAsset<TextAsset>("readme") is not { } text || text.Bytes.Length == 0)
        {
            throw new InvalidOperationException("the cached bundle did not open");
        }

        open.Add(clock.Elapsed.TotalSeconds);
        // Unloaded after the clock is read, so each turn opens the bundle afresh and the unloading
        // is not timed.
        request.Bundle.Unload(unloadLoadedAssets: true);
    }

    Console.WriteLine($"open a cached bundle and load one asset: median {Median(open) * 1000:0.00} ms (20 times, frames of the headless host included)");
}
finally
{
    Directory.Delete(root, recursive: true);
}

// The time until the request is done, and until the stored bundle is also flushed and listed in the index on disk.
static (double Done, double OnDisk) IntoCache(Runtime runtime, HeadlessHost host, string url, ContentHash version)
{
    var clock = Stopwatch.StartNew();
    using BundleRequest request = runtime.Bundles.GetVersioned(url, version).Send();
    Pump(host, () => request.IsDone);
    double done = clock.Elapsed.TotalSeconds;
    // Blocks without running frames. The clock keeps going from the send, so the second time
    // includes the first.
    runtime.Bundles.Cache.WhenOnDisk().GetAwaiter().GetResult();
    double onDisk = clock.Elapsed.TotalSeconds;
    if (request.Error is { } error)
    {
        throw new InvalidOperationException(error);
    }

    request.Bundle!.Unload(unloadLoadedAssets: true);
    // Dropping the other versions keeps the disk from gaining 64 MB a round. "big" is the name the
    // bundle was written under.
    if (version != ContentHash.Parse("1"))
    {
        runtime.Bundles.Cache.ClearCachedVersion("big", version);
    }

    return (done, onDisk);
}

// Frames as fast as the CPU allows: the request's result lands on the main thread in the frame after it is in.
static void Pump(HeadlessHost host, Func<bool> done)
{
    // The condition is tested before the first frame, so one that already holds costs no frame.
    // There is no time limit: frames or background work must make it true. The yield gives waiting
    // background threads a turn.
    while (!done())
    {
        host.RunFrames(1);
        Thread.Yield();
    }
}

static double BareDownload(HttpClient client, string url, string output)
{
    var clock = Stopwatch.StartNew();
    // Returns once the headers are in, so the body streams to the file instead of being buffered
    // in memory first. The file's buffer size of 0 turns off its own buffering, and the 1 MB copy
    // chunks go straight to the system.
    using (HttpResponseMessage response = client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult())
    using (Stream body = response.Content.ReadAsStream())
    using (var file = new FileStream(output, FileMode.Create, FileAccess.Write, FileShare.None, 0))
    {
        body.CopyTo(file, 1024 * 1024);
    }

    // Read after the streams are closed, so closing the file counts and deleting it does not.
    double seconds = clock.Elapsed.TotalSeconds;
    File.Delete(output);
    return seconds;
}

static double Curl(string url, string output)
{
    // The body goes to the output file, which leaves standard output with just the total time in
    // seconds that -w prints. That is curl's own measure, so starting the process is not in it.
    var start = new ProcessStartInfo("curl") { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (string a in new[] { "-s", "-o", output, "-w", "%{time_total}", url })
    {
        start.ArgumentList.Add(a);
    }

    using Process process = Process.Start(start)!;
    // Read to the end before waiting, since a child blocked on a full pipe would never exit.
    string total = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"curl failed ({process.ExitCode})");
    }

    File.Delete(output);
    return double.Parse(total, CultureInfo.InvariantCulture);
}

static double Median(List<double> values)
{
    // Needs at least one value. An even count takes the upper of the two middle values: 20 values
    // give index 10, the 11th smallest, and 7 give index 3.
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}
