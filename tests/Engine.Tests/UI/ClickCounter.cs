using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.UITests;

/// <summary>A handler that scene files name by component and method.</summary>
public sealed class ClickCounter : Component
{
    public int Clicks { get; private set; }

    public List<bool> States { get; } = [];

    public void Count() => Clicks++;

    public void Switched(bool on) => States.Add(on);
}
