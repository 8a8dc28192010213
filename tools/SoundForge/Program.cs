using QuokkaHops.SoundForge;
using QuokkaHops.SoundForge.Synthesis;

// Synthesises every clip the game ships and writes them as mono 16-bit WAV files. The output is the same on
// every run, so the committed clips can be checked by making them again and comparing.
//   dotnet run --project tools/SoundForge [-- <output folder>]
// The default folder is src/Game/Assets/Sounds of the repository this tool sits in.
if (args.Length > 1 || args is ["-h" or "--help"])
{
    Console.WriteLine("usage: SoundForge [output folder]   (default: src/Game/Assets/Sounds of this repository)");
    return args.Length > 1 ? 2 : 0;
}

string folder;
if (args.Length == 1)
{
    folder = Path.GetFullPath(args[0]);
}
else if (RepositoryRoot() is string root)
{
    folder = Path.Combine(root, "src", "Game", "Assets", "Sounds");
}
else
{
    Console.Error.WriteLine("SoundForge: not inside the repository (no QuokkaHops.slnx above this folder); name an output folder");
    return 2;
}

Directory.CreateDirectory(folder);
foreach ((string name, Func<float[]> make) in ClipCatalog.Clips)
{
    float[] samples = make();
    byte[] wav = WavWriter.Encode(samples);
    string path = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(path, wav);
    Console.WriteLine($"{name + ".wav",-22} {samples.Length / (double)Rate.SampleRate,6:0.00} s {wav.Length / 1024.0,8:0.0} KiB");
}

return 0;

static string? RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "QuokkaHops.slnx")))
        {
            return dir.FullName;
        }
    }

    return null;
}
