using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>What the test components saw, in order; kept in the runtime's services so each test has its own.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = [];

    public static Journal Current => Runtime.Current.Services.Get<Journal>();

    public IReadOnlyList<string> Lines => _lines;

    public void Add(string line) => _lines.Add(line);

    /// <summary>The lines so far, leaving the journal empty.</summary>
    public List<string> Take()
    {
        List<string> taken = [.. _lines];
        _lines.Clear();
        return taken;
    }

    /// <summary>Like <see cref="Take"/>, without the lines that contain <paramref name="noise"/>.</summary>
    public List<string> TakeWithout(string noise) => [.. Take().Where(line => !line.Contains(noise, StringComparison.Ordinal))];
}
