/*
 * Publishes the game as a self-contained linux-x64 build into a temporary folder, checks that
 * fonts, sounds and the window library are there, and then starts the published executable
 * headless. RepoRoot finds the project to publish, and Run serves both the publish and the game,
 * returning the exit code and the printed text. The second step depends on the files the first one
 * wrote.
 */
using System.Diagnostics;

namespace QuokkaHops.Game.Tests.App;

/// <summary>The build a player runs without the SDK: a self-contained folder that starts from its executable.</summary>
public sealed class PublishTests
{
    [Fact]
    public void The_self_contained_publish_starts_from_its_executable_with_what_it_ships()
    {
        string root = Directory.CreateTempSubdirectory("qh-publish-").FullName;
        try
        {
            string output = Path.Combine(root, "out");
            string project = Path.Combine(RepoRoot(), "src", "Game", "Game.csproj");

            // Its own artifacts folder: the publish must not touch the build the tests run from.
            (int published, string publishLog) = Run("dotnet", root,
                "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", output,
                "--artifacts-path", Path.Combine(root, "artifacts"), "-nologo", "-v", "quiet");
            // The publish log goes into the failure message, since the folder is deleted
            // afterwards.
            Assert.True(published == 0, "dotnet publish failed:\n" + publishLog);
            Assert.True(File.Exists(Path.Combine(output, "Assets", "Fonts", "NotoSansCJK-Subset.otf")), "the fonts are not shipped");
            Assert.True(Directory.GetFiles(Path.Combine(output, "Assets", "Sounds")).Length > 0, "the sounds are not shipped");
            Assert.True(File.Exists(Path.Combine(output, "libraylib.so")), "the window library is not shipped");

            // Started from another folder, as a player double-clicks it.
            (int exit, string log) = Run(Path.Combine(output, "QuokkaHops"), root,
                "--headless", "--frames", "90", "--data-dir", Path.Combine(root, "data"));
            Assert.True(exit == 0, "the published game did not run:\n" + log);
            // An exit code of 0 is not enough; the log must also show that a scene was started.
            Assert.Contains("SceneStart", log, StringComparison.Ordinal);
        }
        finally
        {
            // Runs after a failed check too, so the published build and its artifacts do not stay
            // behind.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Walks up from the test binaries until a folder holds QuokkaHops.slnx. From "/r/bin/" the
    /// steps are "/r/bin", "/r" and "/"; the first only drops the trailing slash. Above the top
    /// GetDirectoryName gives null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir is not null && !File.Exists(Path.Combine(dir, "QuokkaHops.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return dir ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    private static (int Exit, string Output) Run(string program, string workingDirectory, params string[] args)
    {
        var start = new ProcessStartInfo(program, args)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using Process process = Process.Start(start)!;
        // Both streams are read in the background so that neither pipe can fill and block the
        // child. The results are joined with all output first and errors after, not in the order
        // they were printed.
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
