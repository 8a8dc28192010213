namespace QuokkaHops.Engine.Storage;

/// <summary>
/// Marks a data folder as in use by one running app, so a second app started on the same folder can tell and keep
/// its hands off the files the first one writes. The mark is an exclusive lock on a file in the folder: it goes
/// with the process, also when the process is killed.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null when another process holds it.</summary>
    public static DataFolderLock? TryAcquire(string folder)
    {
        try
        {
            return new DataFolderLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
