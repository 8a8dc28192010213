using System.Diagnostics;
using System.Globalization;
using mfw;
using QuokkaHops.App;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Game.Tests;

/// <summary>
/// A seeded attract-mode run repeats frame for frame: in two processes started at once (each with its own hash
/// seed, which is where order-dependent code shows) and twice in this process after other runtimes (which is where
/// state left behind shows). The runs are compared through the per-frame state hash of --state-hash.
/// </summary>
public sealed class RunRepeatTests
{
    private const int Frames = 2500;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_seeded_attract_run_gives_the_same_state_in_every_frame_in_two_processes_and_in_this_one(int seed)
    {
        using var folder = new TempFolder();
        var a = StartProcess(folder, seed, "a");
        var b = StartProcess(folder, seed, "b");
        string[] first = Finish(a);
        string[] second = Finish(b);
        AssertSameFrames(first, second, "the second process");

        AssertSameFrames(first, RunHere(folder, seed, "c"), "a run in the test process");
        AssertSameFrames(first, RunHere(folder, seed, "d"), "a second run in the test process");
    }

    /// <summary>Names the first frame whose hashes differ.</summary>
    private static void AssertSameFrames(string[] expected, string[] actual, string what)
    {
        int frames = Math.Min(expected.Length, actual.Length);
        for (int i = 0; i < frames; i++)
        {
            Assert.True(expected[i] == actual[i], $"{what} parts from the first process at frame {expected[i].Split(' ')[0]}: {expected[i]} vs {actual[i]}");
        }

        Assert.Equal(Frames, expected.Length);
        Assert.Equal(Frames, actual.Length);
    }

    private static (Process Process, string Hashes) StartProcess(TempFolder folder, int seed, string name)
    {
        string hashes = folder.File(name + ".txt");
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                System.IO.Path.Combine(AppContext.BaseDirectory, "QuokkaHops.dll"), "--headless", "--autoplay",
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture),
                "--data-dir", folder.File(name), "--config", folder.File("none.json"), "--state-hash", hashes,
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (process, hashes);
    }

    private static string[] Finish((Process Process, string Hashes) run)
    {
        using Process process = run.Process;
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}");
        return File.ReadAllLines(run.Hashes);
    }

    /// <summary>The same boot as the command line's headless run, in this process.</summary>
    private static string[] RunHere(TempFolder folder, int seed, string name)
    {
        string hashes = folder.File(name + ".txt");
        var config = new AppConfig { Headless = true, Autoplay = true, Seed = seed, DataDir = folder.File(name), StateHashPath = hashes };
        using (Runtime runtime = GameBoot.CreateRuntime(config, logToConsole: false))
        {
            Assert.True(GameBoot.OpenStartScene(runtime));
            new HeadlessHost(runtime).RunAndQuit(Frames);
        }

        return File.ReadAllLines(hashes);
    }

    private sealed class TempFolder : IDisposable
    {
        private readonly string _path = Directory.CreateTempSubdirectory("qh-repeat-").FullName;

        public string File(string name) => System.IO.Path.Combine(_path, name);

        public void Dispose()
        {
            try
            {
                Directory.Delete(_path, recursive: true);
            }
            catch (IOException)
            {
                // A log file still being closed; the temp folder is cleaned by the system.
            }
        }
    }
}
