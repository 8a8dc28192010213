using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// A 128-bit hash: the content hash of a bundle and the version a bundle is cached under. Written as 32
/// lower-case hexadecimal digits.
/// </summary>
public readonly record struct ContentHash(ulong Hi, ulong Lo)
{
    public static ContentHash Zero => default;

    public bool IsZero => Hi == 0 && Lo == 0;

    /// <summary>
    /// Reads a hash from text. 1 to 32 hexadecimal digits give that number (shorter text reads as if it had leading
    /// zeros), so the decimal text of a checksum maps to a version of its own. Any other non-empty text is hashed
    /// (MD5 of its UTF-8 bytes), so every text gives a fixed version and different texts give different ones.
    /// </summary>
    public static ContentHash Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (TryParseHex(text, out ContentHash hash))
        {
            return hash;
        }

        return Compute(Encoding.UTF8.GetBytes(text));
    }

    /// <summary>Reads exactly the 1..32 hexadecimal digits that <see cref="ToString"/> writes.</summary>
    public static bool TryParseHex(string text, out ContentHash hash)
    {
        hash = default;
        if (text.Length is 0 or > 32)
        {
            return false;
        }

        foreach (char c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        string padded = text.PadLeft(32, '0');
        hash = new ContentHash(
            ulong.Parse(padded.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
            ulong.Parse(padded.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The MD5 of the bytes, as a hash.</summary>
    public static ContentHash Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(data, digest);
        return FromBytes(digest);
    }

    public static ContentHash FromBytes(ReadOnlySpan<byte> sixteen)
    {
        if (sixteen.Length != 16)
        {
            throw new ArgumentException("a content hash is 16 bytes", nameof(sixteen));
        }

        return new ContentHash(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(sixteen[..8]), System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(sixteen[8..]));
    }

    public override string ToString() => $"{Hi:x16}{Lo:x16}";
}
