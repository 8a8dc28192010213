namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Reads a file from its first byte while a writer is still appending to it: a read past what the writer has
/// announced with <see cref="Grow"/> waits for more, and the stream ends once the writer calls
/// <see cref="Finish"/>. After <see cref="Abandon"/> reads throw <see cref="OperationCanceledException"/>.
/// The bytes just written are still in the system's file cache, so following a download costs a copy, not a
/// second trip to the disk.
/// </summary>
internal sealed class GrowingFileStream : Stream
{
    private readonly FileStream _file;
    private readonly object _lock = new();
    private long _available;
    private bool _finished;
    private bool _abandoned;
    private long _position;

    public GrowingFileStream(string path, long available)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 0);
        _available = available;
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    /// <summary>The writer has put <paramref name="length"/> bytes in the file.</summary>
    public void Grow(long length)
    {
        lock (_lock)
        {
            _available = length;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>The writer is done: the file ends where it stands.</summary>
    public void Finish()
    {
        lock (_lock)
        {
            _finished = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>The reader is no longer wanted.</summary>
    public void Abandon()
    {
        lock (_lock)
        {
            _abandoned = true;
            Monitor.PulseAll(_lock);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        if (buffer.Length == 0)
        {
            return 0;
        }

        long available;
        lock (_lock)
        {
            while (!_abandoned && _position >= _available && !_finished)
            {
                Monitor.Wait(_lock);
            }

            if (_abandoned)
            {
                throw new OperationCanceledException("the file is no longer followed");
            }

            available = _available;
        }

        if (_position >= available)
        {
            return 0;
        }

        int n = RandomAccess.Read(_file.SafeFileHandle, buffer[..(int)Math.Min(buffer.Length, available - _position)], _position);
        if (n == 0)
        {
            throw new IOException("the file is shorter than its writer said");
        }

        _position += n;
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
            _file.Dispose();
        }

        base.Dispose(disposing);
    }
}
