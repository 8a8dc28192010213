using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>A component with no behaviour, to own routines and to be found.</summary>
public sealed class Bare : Component
{
}
