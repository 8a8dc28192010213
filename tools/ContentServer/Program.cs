/*
 * Runs the content server from the command line until it is told to stop. The action starts a
 * ContentServerHost, prints its address and waits on a task that SIGINT or SIGTERM completes;
 * leaving the block then disposes the host. A missing folder or an unusable address gives exit
 * code 1 instead.
 */
using System.CommandLine;
using System.Runtime.InteropServices;
using QuokkaHops.ContentServer;

var root = new Option<string>("--root") { Description = "The content folder to serve.", HelpName = "DIR", Required = true };
var address = new Option<string>("--address")
{
    Description = "Where to listen (port 0 picks a free one); the game's --content-url is this address.",
    HelpName = "URL",
    DefaultValueFactory = _ => "http://127.0.0.1:8080",
};
var command = new RootCommand("Serves a Quokka Hops content folder (data files, bundles) over HTTP: GET and HEAD, Range, ETag.") { root, address };
command.SetAction(async (parse, cancel) =>
{
    ContentServerHost server;
    try
    {
        server = await ContentServerHost.StartAsync(parse.GetValue(root)!, parse.GetValue(address)!, Console.WriteLine);
    }
    catch (Exception e) when (e is DirectoryNotFoundException or ArgumentException or IOException)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }

    await using (server)
    {
        var stop = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        Console.WriteLine($"serving {server.Root} at {server.Url} (Ctrl+C stops)");
        await stop.Task;
        return 0;

        void Stop(PosixSignalContext signal)
        {
            // Cancelling the signal's default action keeps the process alive, so the wait can end
            // and the server be disposed. TrySetResult, unlike SetResult, does not throw when a
            // second signal arrives.
            signal.Cancel = true;
            stop.TrySetResult();
        }
    }
});
return await command.Parse(args).InvokeAsync();
