using System.Globalization;

namespace QuokkaHops.LongRun;

/// <summary>The checkpoint lines: named columns, each read when a row is printed. A new figure is one more column.</summary>
internal sealed class CheckpointTable
{
    private readonly List<(string Name, Func<object> Read)> _columns = [];

    public void Add(string name, Func<object> read) => _columns.Add((name, read));

    public void PrintHeader() => Console.WriteLine(string.Join(' ', _columns.Select(c => c.Name.PadLeft(Width(c.Name)))));

    public void PrintRow() => Console.WriteLine(string.Join(' ', _columns.Select(c =>
        (Convert.ToString(c.Read(), CultureInfo.InvariantCulture) ?? string.Empty).PadLeft(Width(c.Name)))));

    private static int Width(string name) => Math.Max(name.Length, 8);
}
