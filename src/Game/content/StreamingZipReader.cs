using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace mfw;

/// <summary>
/// Reads a ZIP archive front to back from a stream that cannot seek, entry by entry from the local headers:
/// each entry's name, compression method and whether it is a file, and its data (stored or deflated). Entries
/// whose sizes follow their data (a data descriptor) cannot be read this way and are refused.
/// </summary>
internal sealed class StreamingZipReader : IDisposable
{
    private const uint LocalHeader = 0x04034b50;

    private readonly Stream _input;
    private long _pendingSkip;

    public StreamingZipReader(Stream input, int bufferSize) => _input = new BufferedStream(input, bufferSize);

    public string Name { get; private set; } = string.Empty;

    public int CompressionMethod { get; private set; }

    public bool IsFile => !Name.EndsWith('/');

    public bool IsSupported => CompressionMethod is 0 or 8;

    private long CompressedSize { get; set; }

    /// <summary>Moves to the next entry; false at the end of the entries (the central directory).</summary>
    public bool MoveNext()
    {
        Skip(_pendingSkip);
        Span<byte> head = stackalloc byte[30];
        int got = ReadUpTo(head);
        if (got < 4 || BinaryPrimitives.ReadUInt32LittleEndian(head) != LocalHeader)
        {
            return false;
        }

        if (got < 30)
        {
            throw new InvalidDataException("the archive ends inside an entry header");
        }

        ushort flags = BinaryPrimitives.ReadUInt16LittleEndian(head[6..]);
        CompressionMethod = BinaryPrimitives.ReadUInt16LittleEndian(head[8..]);
        CompressedSize = BinaryPrimitives.ReadUInt32LittleEndian(head[18..]);
        int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(head[26..]);
        int extraLength = BinaryPrimitives.ReadUInt16LittleEndian(head[28..]);
        var name = new byte[nameLength];
        _input.ReadExactly(name);
        Name = Encoding.UTF8.GetString(name);
        Skip(extraLength);
        if ((flags & 0x8) != 0)
        {
            throw new InvalidDataException($"entry '{Name}' keeps its sizes after its data, which a streamed read cannot follow");
        }

        _pendingSkip = CompressedSize;
        return true;
    }

    /// <summary>The current entry's data, uncompressed; read it before moving on.</summary>
    public Stream OpenEntry()
    {
        var raw = new BoundedStream(_input, CompressedSize);
        _pendingSkip = 0;
        return CompressionMethod == 8 ? new DeflateStream(raw, CompressionMode.Decompress) : raw;
    }

    public void Dispose() => _input.Dispose();

    private int ReadUpTo(Span<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = _input.Read(buffer[total..]);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    private void Skip(long count)
    {
        var buffer = new byte[4096];
        while (count > 0)
        {
            int n = _input.Read(buffer, 0, (int)Math.Min(buffer.Length, count));
            if (n == 0)
            {
                throw new InvalidDataException("the archive ends inside an entry");
            }

            count -= n;
        }
    }

    /// <summary>The next <c>length</c> bytes of a stream; whatever of them is left unread is skipped on dispose.</summary>
    private sealed class BoundedStream(Stream inner, long length) : Stream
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

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (_left == 0)
            {
                return 0;
            }

            int n = inner.Read(buffer, offset, (int)Math.Min(count, _left));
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
            if (disposing)
            {
                var rest = new byte[4096];
                while (Read(rest, 0, rest.Length) > 0)
                {
                }
            }

            base.Dispose(disposing);
        }
    }
}
