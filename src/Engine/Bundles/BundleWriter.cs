using System.IO.Compression;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Writes a bundle file. The output depends only on what was added: entries in the order added, fixed
/// timestamps, and the same compression for the same kind, so building the same sources twice gives the same
/// bytes.
/// </summary>
public sealed class BundleWriter
{
    private static readonly DateTimeOffset s_fixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<string> _dependencies = [];
    private readonly List<(BundleAssetInfo Info, byte[] Data, bool Store)> _assets = [];

    public BundleWriter(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    public void AddDependency(string bundleName) => _dependencies.Add(bundleName);

    /// <summary>
    /// Adds an asset read from <paramref name="path"/> (relative, "/"-separated); its name is the file name without
    /// extension. Data already compressed (PNG, OGG) or marked <paramref name="store"/> is stored as it is.
    /// </summary>
    public void Add(BundleAssetKind kind, string path, byte[] data, bool store = false)
    {
        string clean = path.Replace('\\', '/');
        if (clean.Length == 0 || clean.StartsWith('/') || clean.Split('/').Any(p => p is "" or "." or ".."))
        {
            throw new ArgumentException($"asset path '{path}' must be relative, without empty, '.' or '..' parts", nameof(path));
        }

        string name = System.IO.Path.GetFileNameWithoutExtension(clean);
        string ext = System.IO.Path.GetExtension(clean).ToLowerInvariant();
        _assets.Add((new BundleAssetInfo(name, kind, clean, "assets/" + clean), data, store || ext is ".png" or ".ogg"));
    }

    public BundleIndex Index => new(Name, [.. _dependencies], [.. _assets.Select(a => a.Info)]);

    public void Write(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        WriteEntry(zip, BundleIndex.EntryName, Index.Write(), CompressionLevel.Optimal);
        foreach ((BundleAssetInfo info, byte[] data, bool store) in _assets)
        {
            WriteEntry(zip, info.Entry, data, store ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
        }
    }

    public byte[] ToBytes()
    {
        using var buffer = new MemoryStream();
        Write(buffer);
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle to <paramref name="file"/> through a temporary file, so a reader never sees half of it.</summary>
    public void WriteFile(string file)
    {
        string temp = file + ".tmp";
        using (FileStream stream = File.Create(temp))
        {
            Write(stream);
        }

        File.Move(temp, file, overwrite: true);
    }

    private static void WriteEntry(ZipArchive zip, string name, byte[] data, CompressionLevel level)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = s_fixedTime;
        using Stream stream = entry.Open();
        stream.Write(data);
    }
}
