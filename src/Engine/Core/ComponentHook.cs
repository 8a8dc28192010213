namespace QuokkaHops.Engine.Core;

/// <summary>
/// One hook the engine calls on components, as a type the hook loops are compiled for, so a loop calls the hook
/// directly instead of through a delegate.
/// </summary>
internal interface IComponentHook
{
    /// <summary>The hook's name in the error line of a component that fails in it.</summary>
    static abstract string Name { get; }

    static abstract void Call(Component c);
}

internal readonly struct CreatedHook : IComponentHook
{
    public static string Name => "created";

    public static void Call(Component c) => c.CallCreated();
}

internal readonly struct EnabledHook : IComponentHook
{
    public static string Name => "enabled";

    public static void Call(Component c) => c.CallEnabled();
}

internal readonly struct FirstFrameHook : IComponentHook
{
    public static string Name => "first frame";

    public static void Call(Component c) => c.CallFirstFrame();
}

internal readonly struct FrameHook : IComponentHook
{
    public static string Name => "frame";

    public static void Call(Component c) => c.CallFrame();
}

internal readonly struct PhysicsStepHook : IComponentHook
{
    public static string Name => "physics step";

    public static void Call(Component c) => c.CallPhysicsStep();
}

internal readonly struct DisabledHook : IComponentHook
{
    public static string Name => "disabled";

    public static void Call(Component c) => c.CallDisabled();
}

internal readonly struct DestroyedHook : IComponentHook
{
    public static string Name => "destroyed";

    public static void Call(Component c) => c.CallDestroyed();
}

internal readonly struct AppQuitHook : IComponentHook
{
    public static string Name => "app quit";

    public static void Call(Component c) => c.CallAppQuit();
}
