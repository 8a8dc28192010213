/*
 * Walks a ZIP archive with a single forward cursor: the reader and the entry streams it hands out
 * draw on the same input, and _position counts the bytes taken so far. The caller repeats
 * MoveNext, may call OpenEntry once per entry, and calls ReadDirectory after MoveNext has returned
 * false. An opened entry stream has to be disposed before the next MoveNext, because its disposal
 * moves the cursor past unread data; an entry that was not opened is skipped by MoveNext itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Reads a ZIP archive front to back from a stream that cannot seek: entry by entry from the local headers, each
/// entry's data (stored or deflated), then the central directory and the end record. Damaged input throws
/// <see cref="InvalidDataException"/>. What a streamed read cannot follow throws <see cref="NotSupportedException"/>:
/// entries whose sizes come after their data (a data descriptor), encrypted entries, and ZIP64 archives.
/// </summary>
public sealed class StreamedZipReader : IDisposable
{
    private const uint LocalHeaderSignature = 0x04034b50;
    private const uint CentralHeaderSignature = 0x02014b50;
    private const uint EndSignature = 0x06054b50;
    private const uint Wide32 = 0xFFFFFFFF;

    private readonly Stream _input;
    private long _position;
    /// <summary>
    /// Data bytes of the current entry that MoveNext still has to pass over; zero once OpenEntry
    /// has handed that duty to the entry's stream.
    /// </summary>
    private long _pendingSkip;
    /// <summary>
    /// The signature MoveNext consumed when it found no further entry, kept because the input
    /// cannot step back; null when the input ended first.
    /// </summary>
    private uint? _nextSignature;

    /// <summary>
    /// Positions count from the first byte read here, so the input must stand at the archive's
    /// start for header offsets to match.
    /// </summary>
    public StreamedZipReader(Stream input, int bufferSize) => _input = new BufferedStream(input, bufferSize);

    /// <summary>The entry <see cref="MoveNext"/> moved to.</summary>
    public ZipEntryHeader Current { get; private set; } = new(string.Empty, 0, 0, 0, 0, 0);

    /// <summary>Moves to the next entry; false where the entries end (at the central directory or the input's end).</summary>
    public bool MoveNext()
    {
        Skip(_pendingSkip);
        _pendingSkip = 0;
        // Taken after the skip, so it is where this entry's local header starts.
        long offset = _position;
        Span<byte> head = stackalloc byte[30];
        int got = ReadUpTo(head[..4]);
        // Zero to three bytes left also count as the end; ReadDirectory then reports the missing
        // directory.
        if (got < 4)
        {
            _nextSignature = null;
            return false;
        }

        // ZIP numbers are little-endian: the bytes 50 4B 03 04 read as 0x04034b50.
        uint signature = BinaryPrimitives.ReadUInt32LittleEndian(head);
        if (signature != LocalHeaderSignature)
        {
            _nextSignature = signature;
            return false;
        }

        // Fills the other 26 of the 30 header bytes behind the signature, so the field offsets
        // below count from the header's start.
        ReadAll(head[4..], "the archive ends inside an entry header");
        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
        int method = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        uint crc = BinaryPrimitives.ReadUInt32LittleEndian(head[14..]);
        uint compressed = BinaryPrimitives.ReadUInt32LittleEndian(head[18..]);
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(head[22..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(head[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(head[28..]);
        // The name follows the fixed header and is read before the checks below so that their
        // errors can quote it.
        string name = ReadName(nameLength);
        Skip(extraLength);
        if ((flags & 0x8) != 0)
        {
            throw new NotSupportedException($"entry '{name}' keeps its sizes after its data, which a streamed read cannot follow");
        }

        if ((flags & 0x1) != 0)
        {
            throw new NotSupportedException($"entry '{name}' is encrypted");
        }

        if (compressed == Wide32 || length == Wide32)
        {
            throw new NotSupportedException($"entry '{name}' has ZIP64 sizes, which a streamed read does not follow");
        }

        Current = new ZipEntryHeader(name, method, crc, compressed, length, offset);
        _pendingSkip = compressed;
        return true;
    }

    /// <summary>The current entry's data, uncompressed; read it before moving on.</summary>
    public Stream OpenEntry()
    {
        // The limit is the compressed size, so a DeflateStream that reads ahead in blocks cannot
        // run into the next header.
        var raw = new BoundedStream(this, Current.CompressedSize);
        _pendingSkip = 0;
        // Disposing the DeflateStream also disposes raw, which skips what is left. Data of any
        // method but 8 comes out as it lies in the archive.
        return Current.CompressionMethod == 8 ? new DeflateStream(raw, CompressionMode.Decompress) : raw;
    }

    /// <summary>
    /// After <see cref="MoveNext"/> returned false: reads the central directory and the end record up to the end
    /// of the input, and checks that the end record describes the directory as it was found.
    /// </summary>
    public IReadOnlyList<ZipEntryHeader> ReadDirectory()
    {
        // MoveNext has already taken the four signature bytes: with _position at 1004 the
        // directory starts at 1000.
        long start = _position - 4;
        var entries = new List<ZipEntryHeader>();
        Span<byte> head = stackalloc byte[46];
        while (_nextSignature == CentralHeaderSignature)
        {
            ReadAll(head[4..], "the archive ends inside its central directory");
            int method = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(head[16..]);
            uint compressed = BinaryPrimitives.ReadUInt32LittleEndian(head[20..]);
            uint length = BinaryPrimitives.ReadUInt32LittleEndian(head[24..]);
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(head[28..]);
            int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(head[30..]);
            int commentLength = BinaryPrimitives.ReadUInt16LittleEndian(head[32..]);
            uint offset = BinaryPrimitives.ReadUInt32LittleEndian(head[42..]);
            string name = ReadName(nameLength);
            Skip(extraLength + commentLength);
            if (compressed == Wide32 || length == Wide32 || offset == Wide32)
            {
                throw new NotSupportedException($"entry '{name}' has ZIP64 sizes, which a streamed read does not follow");
            }

            entries.Add(new ZipEntryHeader(name, method, crc, compressed, length, offset));
            // Either another directory header, which continues the loop, or the signature checked
            // after it. Running out of input here throws, so it does not leave null.
            _nextSignature = ReadSignature("the archive ends inside its central directory");
        }

        if (_nextSignature != EndSignature)
        {
            throw _nextSignature is null
                ? new InvalidDataException("the archive ends without its central directory")
                : new InvalidDataException($"the archive holds an unknown record 0x{_nextSignature:x8} where its central directory should be");
        }

        // Must be computed before the end record moves the cursor. Example: start 1000 and two
        // headers of 46 bytes with 10-byte names make 112 bytes; after the next signature
        // _position is 1116, and 1116 - 4 - 1000 = 112.
        long size = _position - 4 - start;
        ReadAll(head[4..22], "the archive ends inside its end record");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
        uint declaredSize = BinaryPrimitives.ReadUInt32LittleEndian(head[12..]);
        uint declaredStart = BinaryPrimitives.ReadUInt32LittleEndian(head[16..]);
        // Passes the archive comment, so that the probe at the end looks at what follows the whole
        // record.
        Skip(BinaryPrimitives.ReadUInt16LittleEndian(head[20..]));
        // These all-ones values are ZIP64 placeholders, tested before the comparison so that such
        // an archive is reported as unsupported and not as damaged.
        if (count == 0xFFFF || declaredSize == Wide32 || declaredStart == Wide32)
        {
            throw new NotSupportedException("the archive is a ZIP64 archive, which a streamed read does not follow");
        }

        if (count != entries.Count || declaredSize != size || declaredStart != start)
        {
            throw new InvalidDataException("the archive's end record does not describe its central directory");
        }

        // Asking for one more byte is how a stream that cannot seek shows that it has ended.
        if (ReadUpTo(head[..1]) != 0)
        {
            throw new NotSupportedException("the archive goes on after its end record");
        }

        return entries;
    }

    public void Dispose() => _input.Dispose();

    private uint? ReadSignature(string endMessage)
    {
        Span<byte> signature = stackalloc byte[4];
        ReadAll(signature, endMessage);
        return BinaryPrimitives.ReadUInt32LittleEndian(signature);
    }

    /// <summary>
    /// A zero length gives an empty name; bytes that are not valid UTF-8 become replacement
    /// characters and do not throw.
    /// </summary>
    private string ReadName(int length)
    {
        var name = new byte[length];
        ReadAll(name, "the archive ends inside an entry name");
        return Encoding.UTF8.GetString(name);
    }

    /// <summary>
    /// All reading of _input goes through here, which keeps _position exact for the offset and size
    /// checks.
    /// </summary>
    private int Read(Span<byte> buffer)
    {
        int n = _input.Read(buffer);
        _position += n;
        return n;
    }

    /// <summary>
    /// A stream may return fewer bytes than asked before its end, so this loops; a result below the
    /// buffer's length means the input ended.
    /// </summary>
    private int ReadUpTo(Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    private void ReadAll(Span<byte> buffer, string endMessage)
    {
        if (ReadUpTo(buffer) < buffer.Length)
        {
            throw new InvalidDataException(endMessage);
        }
    }

    private void Skip(long count)
    {
        Span<byte> buffer = stackalloc byte[4096];
        while (count > 0)
        {
            // The minimum is taken as a long before the cast, so a count beyond the int range
            // cannot overflow.
            int n = Read(buffer[..(int)Math.Min(buffer.Length, count)]);
            if (n == 0)
            {
                throw new InvalidDataException("the archive ends inside an entry");
            }

            count -= n;
        }
    }

    /// <summary>The next <c>length</c> bytes of the archive; whatever of them is left unread is skipped on dispose.</summary>
    private sealed class BoundedStream(StreamedZipReader reader, long length) : Stream
    {
        private long _left = length;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // Zero tells the consumer that the entry is finished. The empty-buffer test keeps a
            // zero-byte request from being taken for a truncated archive below.
            if (_left == 0 || buffer.Length == 0)
            {
                return 0;
            }

            int n = reader.Read(buffer[..(int)Math.Min(buffer.Length, _left)]);
            if (n == 0)
            {
                throw new InvalidDataException("the archive ends inside an entry's data");
            }

            _left -= n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // Leaves the cursor at the next header. Clearing _left makes a second dispose
            // harmless; if the archive ends within the rest, Skip throws from here.
            if (disposing && _left > 0)
            {
                reader.Skip(_left);
                _left = 0;
            }

            base.Dispose(disposing);
        }
    }
}
