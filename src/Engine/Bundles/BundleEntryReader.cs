/*
 * Turns ZIP entries into verified bytes or a BundleFileException naming the bundle file.
 * ReadChecked loads an entry into an array and hashes it afterwards, while Check passes the entry
 * through Digest in pieces and compares only the totals. The class holds no state, and callers of
 * Check and Digest supply the working buffer, whose contents are overwritten.
 */
using System.IO.Compression;
using System.IO.Hashing;

namespace QuokkaHops.Engine.Bundles;

/// <summary>Reads ZIP entries whole and checks each against the CRC-32 and length the archive records for it.</summary>
internal static class BundleEntryReader
{
    public static byte[] ReadChecked(ZipArchiveEntry entry, string file)
    {
        // A .NET array cannot exceed Array.MaxLength elements, so a larger recorded length gets a
        // clear error here instead of a failed allocation below.
        if (entry.Length > Array.MaxLength)
        {
            throw new BundleFileException(file, $"entry '{entry.FullName}' is too large to load ({entry.Length} bytes)");
        }

        var data = new byte[entry.Length];
        try
        {
            using Stream stream = entry.Open();
            // ReadExactly throws EndOfStreamException when the data is shorter than recorded; the
            // extra ReadByte catches data that is longer. The exception thrown for that passes the
            // filter below unwrapped.
            stream.ReadExactly(data);
            if (stream.ReadByte() != -1)
            {
                throw new BundleFileException(file, $"entry '{entry.FullName}' holds more than its recorded {entry.Length} bytes");
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            throw new BundleFileException(file, $"entry '{entry.FullName}' cannot be read: {e.Message}", e);
        }

        if (Crc32.HashToUInt32(data) != entry.Crc32)
        {
            throw new BundleFileException(file, $"entry '{entry.FullName}' is damaged (its CRC-32 does not match)");
        }

        return data;
    }

    /// <summary>Streams an entry through CRC-32 without keeping it; throws when it does not match.</summary>
    public static void Check(ZipArchiveEntry entry, string file, byte[] buffer)
    {
        (uint crc, long length) digest;
        try
        {
            using Stream stream = entry.Open();
            digest = Digest(stream, buffer);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new BundleFileException(file, $"entry '{entry.FullName}' cannot be read: {e.Message}", e);
        }

        // Both values must match, so data that ends early shows up here as a wrong length rather
        // than as a read exception.
        if (digest != (entry.Crc32, entry.Length))
        {
            throw new BundleFileException(file, Damaged(entry.FullName));
        }
    }

    /// <summary>The CRC-32 and length of what is left in <paramref name="data"/>, read through <paramref name="buffer"/>.</summary>
    public static (uint Crc, long Length) Digest(Stream data, byte[] buffer)
    {
        var crc = new Crc32();
        long total = 0;
        int read;
        while ((read = data.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Only the bytes just read are hashed, since the rest of the buffer may hold leftovers
            // of an earlier read.
            crc.Append(buffer.AsSpan(0, read));
            total += read;
        }

        return (crc.GetCurrentHashAsUInt32(), total);
    }

    public static string Damaged(string entryName) => $"entry '{entryName}' is damaged (its length or CRC-32 does not match)";
}
