using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>An empty marker component of the start scene.</summary>
public sealed class FirstObject : Component
{
}
