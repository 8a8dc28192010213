using System.IO.Compression;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// The open ZIP of a bundle file and its index. Reads are serialised (a ZIP reader is not thread-safe); the file
/// stays open until <see cref="Dispose"/>, shared with the cache, which may still be flushing it to disk or
/// deleting it.
/// </summary>
internal sealed class BundleArchive : IDisposable
{
    private readonly FileStream _stream;
    private readonly ZipArchive _zip;
    private readonly Lock _lock = new();
    private bool _disposed;

    private BundleArchive(string file, FileStream stream, ZipArchive zip, BundleIndex index)
    {
        File = file;
        _stream = stream;
        _zip = zip;
        Index = index;
    }

    public string File { get; }

    public BundleIndex Index { get; }

    /// <summary>
    /// Opens a bundle file: the ZIP, its index and every entry the index names must be there. With
    /// <paramref name="checkContents"/> every entry's bytes are also checked against its CRC-32.
    /// </summary>
    public static BundleArchive Open(string file, bool checkContents)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BundleFileException(file, $"cannot be opened: {e.Message}", e);
        }

        try
        {
            ZipArchive zip;
            try
            {
                zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: true);
            }
            catch (InvalidDataException e)
            {
                throw new BundleFileException(file, $"is not a bundle: {e.Message}", e);
            }

            try
            {
                ZipArchiveEntry indexEntry = zip.GetEntry(BundleIndex.EntryName)
                    ?? throw new BundleFileException(file, $"is not a bundle: it has no \"{BundleIndex.EntryName}\"");
                BundleIndex index;
                try
                {
                    index = BundleIndex.Read(BundleEntryReader.ReadChecked(indexEntry, file));
                }
                catch (FormatException e)
                {
                    throw new BundleFileException(file, e.Message, e);
                }

                byte[]? buffer = checkContents ? new byte[128 * 1024] : null;
                foreach (BundleAssetInfo asset in index.Assets)
                {
                    ZipArchiveEntry entry = zip.GetEntry(asset.Entry)
                        ?? throw new BundleFileException(file, $"asset '{asset.Name}' is missing (no entry '{asset.Entry}')");
                    if (buffer is not null)
                    {
                        BundleEntryReader.Check(entry, file, buffer);
                    }
                }

                return new BundleArchive(file, stream, zip, index);
            }
            catch
            {
                zip.Dispose();
                throw;
            }
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>The checked bytes of an asset; thread-safe.</summary>
    public byte[] Read(BundleAssetInfo asset)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            ZipArchiveEntry entry = _zip.GetEntry(asset.Entry)
                ?? throw new BundleFileException(File, $"asset '{asset.Name}' is missing (no entry '{asset.Entry}')");
            return BundleEntryReader.ReadChecked(entry, File);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _zip.Dispose();
            _stream.Dispose();
        }
    }
}
