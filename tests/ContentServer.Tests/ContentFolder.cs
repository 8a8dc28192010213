/*
 * Gives a server test a real directory tree to read, and the means to ask for its files. The
 * constructor makes the folders, while the server starts only when a test first reads the server
 * property, directly or by building a request.
 */
namespace QuokkaHops.ContentServer.Tests;

/// <summary>A temporary content folder with a sibling folder outside it, and a server on loopback serving it.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string top = Directory.CreateTempSubdirectory("qh-server-").FullName;
    private readonly Lazy<ContentServerHost> server;

    public ContentFolder()
    {
        Root = Path.Combine(top, "content");
        Outside = Path.Combine(top, "outside");
        Directory.CreateDirectory(Root);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.txt"), "outside the content folder");
        // Lazy, so a test that starts its own host with other arguments gets no second server from
        // here.
        server = new(() => ContentServerHost.Start(Root));
        Client = new HttpClient { Timeout = TimeSpan.FromMinutes(1) };
    }

    public string Root { get; }

    public string Outside { get; }

    public ContentServerHost Server => server.Value;

    public HttpClient Client { get; }

    public string Write(string relative, string text)
    {
        string path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    public HttpRequestMessage Request(HttpMethod method, string path) => new(method, Server.Url + path);

    public void Dispose()
    {
        Client.Dispose();
        // Reading the value unguarded would start a server just to stop it; the tree goes last,
        // once nothing serves from it.
        if (server.IsValueCreated)
        {
            server.Value.Dispose();
        }

        Directory.Delete(top, recursive: true);
    }
}
