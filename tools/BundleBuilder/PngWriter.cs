/*
 * Builds a PNG in memory: the signature, then a header, one compressed image chunk and an empty
 * end chunk, each framed by Chunk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace QuokkaHops.BundleBuilder;

/// <summary>Writes RGBA pixels (top row first) as a PNG; the same pixels give the same bytes.</summary>
internal static class PngWriter
{
    /// <summary>
    /// The buffer must hold at least width * height * 4 bytes, or copying a row throws.
    /// </summary>
    public static byte[] Write(int width, int height, byte[] rgba)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Eight bits per channel, colour type 6 (RGBA); the three bytes after these stay zero,
        // which means no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using var packed = new MemoryStream();
        // Disposing the compressor writes its last bytes, so this block must end before packed is
        // read.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                // Filter type 0 (none) leads each row, so a 2-pixel row takes 1 + 8 bytes.
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        }

        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        // The checksum covers type and data, while the length counts the data alone.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.HashToUInt32(typed));
        png.Write(word);
    }
}
