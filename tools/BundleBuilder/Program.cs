/*
 * Runs the bundle builder from the command line. The action reads the layout, builds the bundles
 * from the sources folder, writes them to one target folder, then prints a line per built bundle
 * and a summary of what was written. FindRepository runs first, because the option defaults are
 * paths below the folder it returns. The exit code is 0 on success and 1 when the input or the
 * file system causes a failure.
 */
using System.CommandLine;
using QuokkaHops.BundleBuilder;

string repo = FindRepository();
var sources = new Option<string>("--sources") { Description = "Folder of source assets.", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine(repo, "tools/BundleBuilder/Sources") };
var layout = new Option<string>("--layout") { Description = "Layout file: which assets go in which bundle.", HelpName = "FILE", DefaultValueFactory = _ => Path.Combine(repo, "tools/BundleBuilder/layout.json") };
var content = new Option<string>("--content") { Description = "Content folder to write the server's bundles, the bundle list and the manifest into.", HelpName = "DIR", DefaultValueFactory = _ => Path.Combine(repo, "tools/ContentServer/SampleContent") };
var shipped = new Option<string?>("--shipped") { Description = "Write only the bundles that ship with the game (and the manifest) into this folder.", HelpName = "DIR" };
var command = new RootCommand("Builds Quokka Hops asset bundles from source assets and a layout file; the same input gives byte-identical output.")
{
    sources, layout, content, shipped,
};
command.SetAction(parse =>
{
    try
    {
        BundleBuild build = BundleBuild.Run(parse.GetValue(sources)!, BundleLayout.Read(parse.GetValue(layout)!));
        string? shippedDir = parse.GetValue(shipped);
        string target = shippedDir ?? parse.GetValue(content)!;
        // Giving --shipped replaces the content folder as target, so --content is then ignored.
        // The names are gathered in a list because the summary needs both their count and their
        // text.
        List<string> written = [.. shippedDir is null ? build.WriteContent(target) : build.WriteShipped(target)];
        foreach ((LayoutBundle b, byte[] bytes, var hash) in build.Built)
        {
            Console.WriteLine($"{b.Name,-28} {bytes.Length,10} bytes  hash {hash}  crc {BundleBuild.CrcOf(hash)}");
        }

        Console.WriteLine(written.Count == 0 ? $"{Path.GetFullPath(target)}: up to date" : $"{Path.GetFullPath(target)}: wrote {string.Join(", ", written)}");
        return 0;
    }
    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException)
    {
        // Failures expected from bad input or files become one line on the error stream; other
        // exception types leave this handler.
        Console.Error.WriteLine("BundleBuilder: " + e.Message);
        return 1;
    }
});
return command.Parse(args).Invoke();

// The defaults are the repository's own folders, found from the working folder or from where the tool was built.
static string FindRepository()
{
    // The working folder is tried first, so a run inside one checkout uses that checkout even if
    // the tool was built in another.
    foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
    {
        // Climbs to the file system root: from /a/tools/x it looks in /a/tools/x, /a/tools, /a and
        // then /.
        for (DirectoryInfo? d = new(start); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "QuokkaHops.slnx")))
            {
                return d.FullName;
            }
        }
    }

    // With no solution file found, the defaults point below the working folder.
    return Directory.GetCurrentDirectory();
}
