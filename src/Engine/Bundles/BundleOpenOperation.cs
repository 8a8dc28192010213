using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Bundles;

/// <summary>A bundle file opened on the thread pool; the bundle (or the error) appears on the main thread.</summary>
public sealed class BundleOpenOperation : IProgressOperation
{
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal BundleOpenOperation(BundleSystem system, string path)
    {
        Path = path;
        Task.Run(() =>
        {
            BundleArchive? archive = null;
            string? error = null;
            try
            {
                archive = BundleArchive.Open(path, checkContents: false);
            }
            catch (BundleFileException e)
            {
                error = e.Message;
            }

            system.MainThread.Post(_ => Finish(system, archive, error), null);
        });
    }

    public string Path { get; }

    public bool IsDone { get; private set; }

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>The opened bundle; null when the file could not be opened (see <see cref="Error"/>).</summary>
    public Bundle? Bundle { get; private set; }

    public string? Error { get; private set; }

    /// <summary>Raised on the main thread when the open is done.</summary>
    public event Action<BundleOpenOperation>? Completed;

    /// <summary>Completes (never faults) on the main thread when the open is done.</summary>
    public Task AsTask() => _completion.Task;

    private void Finish(BundleSystem system, BundleArchive? archive, string? error)
    {
        if (archive is not null)
        {
            Bundle = system.Register(archive, null);
        }
        else
        {
            Error = error;
            Logging.Log.Error(error ?? $"bundle '{Path}' cannot be opened");
        }

        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        finally
        {
            _completion.TrySetResult();
        }
    }
}
