using System.Text;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>A set of named <see cref="TimeChecker"/>s, one per load being measured.</summary>
public sealed class LoadingTimechecker(TimeProvider? clock = null)
{
    public Dictionary<string, TimeChecker> timeCheckers { get; } = [];

    /// <summary>Starts measuring <paramref name="typeName"/>; a name already measured keeps its first start.</summary>
    public void Start(string typeName, float checkMinTime, float checkWarnTime)
    {
        if (timeCheckers.ContainsKey(typeName))
        {
            Log.Warning("duplicated time checker: " + typeName);
            return;
        }

        timeCheckers.Add(typeName, new TimeChecker(typeName, checkMinTime, checkWarnTime, clock));
    }

    /// <summary>Seconds since <paramref name="typeName"/> started, logged; 0 for a name never started.</summary>
    public double Stop(string typeName)
    {
        if (!timeCheckers.TryGetValue(typeName, out TimeChecker? checker))
        {
            return 0;
        }

        Log.Info("UtilTime stop");
        return checker.Stop(true);
    }

    public TimeChecker? FindChecker(string typeName) => timeCheckers.GetValueOrDefault(typeName);

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (TimeChecker checker in timeCheckers.Values)
        {
            text.Append(checker).Append('\n');
        }

        return text.ToString();
    }
}
