namespace QuokkaHops.Engine.Bundles;

/// <summary>A file that is not a readable bundle; the message names the file and what is wrong.</summary>
public sealed class BundleFileException : Exception
{
    public BundleFileException(string file, string problem, Exception? inner = null)
        : base($"bundle '{file}': {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }

    public string Problem { get; }
}
