using mfw;

namespace QuokkaHops.Game.Tests.Content;

/// <summary>
/// The data-file store against a real HTTP server on loopback: a runtime to drive the awaits, the server's "datas"
/// folder and the local data folder.
/// </summary>
internal sealed class ContentRig : IDisposable
{
    public ContentRig()
    {
        Game = new GameFixture(openStartScene: false);
        LocalDir = System.IO.Path.Combine(Game.Runtime.Folders.Data, "datas");
        Directory.CreateDirectory(LocalDir);
        AssetManager.Init(LocalDir, Server.BaseUrl + "datas/");
    }

    public GameFixture Game { get; }

    public LoopbackServer Server { get; } = new();

    public string LocalDir { get; }

    public string LocalListPath => System.IO.Path.Combine(LocalDir, "version.json");

    public List<string> Heads => Requests("HEAD ");

    public List<string> Gets => Requests("GET ");

    public void ServeList(string json, int status = 200) => Server.Serve("/datas/version.json", json, status);

    public void ServeFile(string name, string body, int status = 200) => Server.Serve($"/datas/{name}.json", body, status);

    public void WriteLocal(string name, string text) => File.WriteAllText(LocalPath(name), text);

    public void WriteLocalList(string json) => File.WriteAllText(LocalListPath, json);

    public string LocalPath(string name) => System.IO.Path.Combine(LocalDir, name + ".json");

    /// <summary>Runs frames until the task is done and returns its result (or throws its failure).</summary>
    public T Await<T>(Task<T> task)
    {
        Assert.True(Game.FramesUntil(() => task.IsCompleted), "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Assert.True(Game.FramesUntil(() => task.IsCompleted), "the task did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>A version check that must find something to fetch.</summary>
    public void CheckFindingUpdates() => Assert.True(Await(AssetManager.GetDataVersions()));

    public void Dispose()
    {
        Server.Dispose();
        Game.Dispose();
    }

    private List<string> Requests(string method) => Server.Requests.Where(r => r.StartsWith(method, StringComparison.Ordinal)).ToList();
}
