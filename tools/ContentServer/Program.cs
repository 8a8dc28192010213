using System.CommandLine;
using QuokkaHops.ContentServer;

var root = new Option<string>("--root") { Description = "The content folder to serve.", HelpName = "DIR", Required = true };
var address = new Option<string>("--address")
{
    Description = "Where to listen; the game's --content-url is this address.",
    HelpName = "URL",
    DefaultValueFactory = _ => "http://127.0.0.1:8080/",
};
var command = new RootCommand("Serves a Quokka Hops content folder (data files, bundles) over HTTP, GET and HEAD.") { root, address };
command.SetAction(parse =>
{
    string prefix = parse.GetValue(address)!;
    prefix = prefix.EndsWith('/') ? prefix : prefix + "/";
    try
    {
        using var server = new StaticFileServer(parse.GetValue(root)!, prefix, Console.WriteLine);
        Console.WriteLine($"serving {Path.GetFullPath(parse.GetValue(root)!)} at {prefix} (Ctrl+C stops)");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
    catch (Exception e) when (e is DirectoryNotFoundException or System.Net.HttpListenerException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
});
return command.Parse(args).Invoke();
