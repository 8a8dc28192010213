using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.SceneTests;

/// <summary>A component to look for, labelled so a test can tell which one it found.</summary>
public sealed class FindMarker : Component
{
    public string Label = string.Empty;
}
