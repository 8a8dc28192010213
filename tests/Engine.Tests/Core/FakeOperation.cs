using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>An operation a test finishes by hand.</summary>
public sealed class FakeOperation : IProgressOperation
{
    public bool IsDone { get; set; }

    public float Progress { get; set; }
}
