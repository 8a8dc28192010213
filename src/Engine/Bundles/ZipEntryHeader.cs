namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// What a ZIP archive records about one entry, in a local header or in the central directory: the name, the
/// compression method (0 stored, 8 deflated), the CRC-32 and length of the uncompressed data, the compressed
/// size, and where the entry's local header starts.
/// </summary>
public sealed record ZipEntryHeader(string Name, int CompressionMethod, uint Crc32, long CompressedSize, long Length, long HeaderOffset)
{
    /// <summary>A file rather than a folder ("name/").</summary>
    public bool IsFile => !Name.EndsWith('/');

    /// <summary>Stored or deflated: the two methods a reader here can unpack.</summary>
    public bool IsSupported => CompressionMethod is 0 or 8;
}
