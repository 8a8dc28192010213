/*
 * Lets an answer written for GET serve HEAD as well, by passing on the first write and dropping
 * the later ones. This relies on the head being sent as one write ahead of the body, as
 * LoopbackServer does; an answer that splits its head would lose the second part.
 */
namespace QuokkaHops.Tests.Support;

/// <summary>The connection as a HEAD request's answer sees it: the head goes out, body bytes are dropped.</summary>
internal sealed class HeadOnlyStream(Stream inner) : Stream
{
    private bool _headSent;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Goes by the order of writes, not their content. Dropped writes complete at once without
        // an error, so the sender carries on.
        if (!_headSent)
        {
            _headSent = true;
            await inner.WriteAsync(buffer, cancellationToken);
        }
    }

    /// <summary>
    /// Blocks on the async version so that both share the same flag.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
