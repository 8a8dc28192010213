using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Reads function addresses from the full symbol table of a 64-bit little-endian ELF shared library: the table a
/// library that was not stripped keeps, which also lists the functions it does not export.
/// </summary>
internal static class ElfSymbols
{
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;
    private const uint SymbolTableType = 2;
    private const byte FunctionType = 2;

    private static ReadOnlySpan<byte> Magic => [0x7F, (byte)'E', (byte)'L', (byte)'F'];

    /// <summary>
    /// The addresses, relative to where the library is loaded, of those <paramref name="names"/> that name exactly one
    /// function; names that are missing or name more than one are left out. Empty when the file is not such a library.
    /// </summary>
    /// <exception cref="IOException">The file cannot be read, or ends inside a part its headers announce.</exception>
    public static Dictionary<string, ulong> Functions(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var ambiguous = new HashSet<string>(StringComparer.Ordinal);
        using SafeFileHandle file = File.OpenHandle(path);
        byte[] header = Read(file, 0, 64);
        if (!header.AsSpan(0, 4).SequenceEqual(Magic) || header[4] != 2 || header[5] != 1)
        {
            return found;
        }

        long sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(0x28));
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(header.AsSpan(0x3C));
        byte[] sections = Read(file, sectionsAt, sectionCount * SectionHeaderSize);
        for (int s = 0; s < sectionCount; s++)
        {
            ReadOnlySpan<byte> section = sections.AsSpan(s * SectionHeaderSize, SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableType)
            {
                continue;
            }

            int linked = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            if (linked >= sectionCount)
            {
                continue;
            }

            byte[] symbols = ReadSection(file, section);
            byte[] strings = ReadSection(file, sections.AsSpan(linked * SectionHeaderSize, SectionHeaderSize));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.AsSpan(at, SymbolSize);
                if ((symbol[4] & 0xF) != FunctionType)
                {
                    continue;
                }

                string name = NameAt(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || Array.IndexOf(names, name) < 0)
                {
                    continue;
                }

                if (!found.TryAdd(name, value))
                {
                    ambiguous.Add(name);
                }
            }
        }

        foreach (string name in ambiguous)
        {
            found.Remove(name);
        }

        return found;
    }

    private static byte[] ReadSection(SafeFileHandle file, ReadOnlySpan<byte> section) =>
        Read(file, (long)BinaryPrimitives.ReadUInt64LittleEndian(section[24..]), (int)BinaryPrimitives.ReadUInt64LittleEndian(section[32..]));

    private static byte[] Read(SafeFileHandle file, long offset, int count)
    {
        var bytes = new byte[count];
        int read = 0;
        while (read < count)
        {
            int n = RandomAccess.Read(file, bytes.AsSpan(read), offset + read);
            if (n == 0)
            {
                throw new EndOfStreamException($"the file ends at {offset + read}, inside a part that needs {count} bytes from {offset}");
            }

            read += n;
        }

        return bytes;
    }

    private static string NameAt(byte[] strings, int at)
    {
        if (at <= 0 || at >= strings.Length)
        {
            return "";
        }

        int end = Array.IndexOf(strings, (byte)0, at);
        return Encoding.ASCII.GetString(strings, at, (end < 0 ? strings.Length : end) - at);
    }
}
