namespace mfw;

public sealed partial class FileDownloader
{
    /// <summary>One worker-side download: where its bytes come from and where the files it produces go.</summary>
    public sealed class RequestState
    {
        public Exception? internalException;
        public long byteDownloaded;
        public long byteTotal;

        /// <summary>Expected total size of the extracted files; 0 or less turns the size check off.</summary>
        public long byteExpected;
        public float progressRate;
        public Uri? Uri;
        public string? Url;
        public string? Path;
        public string basePath = string.Empty;
        public string? FileName;
        public bool Overwrite;
        public DownloadType FileDownloadType;

        /// <summary>Full paths of the files extraction produced, each once.</summary>
        public List<string> fileCreated = [];
        public float lastDownloadTime;
        public QueueStream? queueStream;
    }

    public sealed class FileDownloadException : Exception
    {
        public FileDownloadException(ExceptionType type, Exception? inner)
            : base(type.ToString(), inner)
        {
        }

        public FileDownloadException(string message, Exception? inner)
            : base(message, inner)
        {
        }

        public enum ExceptionType
        {
            FileAlreadyExists = 0,
        }

        public RequestState? State { get; }
    }

    /// <summary>Reserved for a failed size check.</summary>
    public sealed class FileDownloadWrongFileSizeException : Exception
    {
    }
}
