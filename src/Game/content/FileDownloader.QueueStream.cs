namespace mfw;

public sealed partial class FileDownloader
{
    /// <summary>
    /// Hands byte chunks from a producer thread (<see cref="WriteStream"/>, then <see cref="CloseStream"/>) to one
    /// reader thread (<see cref="Read"/>). One read returns bytes of one chunk only. The reader waits on a signal
    /// rather than spinning; a closed stream still hands out every queued chunk before it reports the end.
    /// </summary>
    public sealed class QueueStream : Stream
    {
        private readonly RequestState mRequestState;
        private readonly Queue<byte[]> queue;
        private readonly object l;
        private readonly SemaphoreSlim _signal = new(0);
        private volatile bool isClosed;
        private byte[]? remains;

        public QueueStream(RequestState requestState)
        {
            isClosed = true;
            l = new object();
            queue = new Queue<byte[]>();
            mRequestState = requestState;
            isClosed = false;
        }

        public bool IsClosed => isClosed;

        public RequestState State => mRequestState;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotImplementedException();

        public override long Position
        {
            get => throw new NotImplementedException();
            set => throw new NotImplementedException();
        }

        /// <summary>Producer side: copies the bytes, so the caller may reuse its buffer at once.</summary>
        public void WriteStream(byte[] buffer, int pos, int length)
        {
            byte[] chunk = buffer.AsSpan(pos, length).ToArray();
            lock (l)
            {
                queue.Enqueue(chunk);
            }

            _signal.Release();
        }

        public void CloseStream()
        {
            isClosed = true;
            _signal.Release();
        }

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (remains is { } rest)
            {
                return CopyBuffer(rest, buffer, offset, count);
            }

            while (true)
            {
                lock (l)
                {
                    if (queue.Count > 0)
                    {
                        return CopyBuffer(queue.Dequeue(), buffer, offset, count);
                    }

                    if (isClosed)
                    {
                        return 0;
                    }
                }

                _signal.Wait();
            }
        }

        public int CopyBuffer(byte[] source, byte[] dest, int offset, int count)
        {
            int n = Math.Min(source.Length, count);
            Array.Copy(source, 0, dest, offset, n);
            remains = n < source.Length ? source[n..] : null;
            return n;
        }

        public override void Flush() => throw new NotImplementedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotImplementedException();

        public override void SetLength(long value) => throw new NotImplementedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotImplementedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _signal.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}
