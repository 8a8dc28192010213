using QuokkaHops.Engine.Logging;

namespace mfw;

public static partial class AssetManager
{
    /// <summary>
    /// Loads the table of <typeparamref name="T"/> from the newest copy of data file <paramref name="name"/>: the one
    /// fetched from the content server into the local data folder when there is one, otherwise the shipped "Data/"
    /// file. The local copy is read on a worker thread; when it cannot be read, the shipped file is loaded. Never
    /// fails to the caller.
    /// </summary>
    public static async Task LoadCurrent<T>(string name, string idColumn)
        where T : AssetData, new()
    {
        Store store = Current;
        string path = store.LocalPath(name);
        string? fetched = store.LocalDataPath.Length > 0 && DataFileName.Problem(name) is null
            ? await Task.Run(() => ReadFetchedCopy(name, path))
            : null;
        if (fetched is null)
        {
            await Load<T>(store, name, idColumn);
            return;
        }

        Log.Info($"[AssetManager] {name}: the copy fetched from the content server, {path}");
        await LoadJson<T>(store, fetched, name, idColumn);
    }

    private static string? ReadFetchedCopy(string name, string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetManager] {name}: the fetched copy {path} cannot be read ({e.Message}); loading the shipped one");
            return null;
        }
    }
}
