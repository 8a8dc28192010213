using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.Physics;

/// <summary>Runs an action in each physics-step hook, before that step's simulation.</summary>
internal sealed class StepHook : Component
{
    public Action? Action;

    protected override void OnPhysicsStep() => Action?.Invoke();
}
