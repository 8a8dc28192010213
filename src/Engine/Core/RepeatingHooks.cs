using System.Reflection;

namespace QuokkaHops.Engine.Core;

/// <summary>The repeating hooks a component type overrides: a component is listed only for those.</summary>
[Flags]
internal enum RepeatingHooks
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    AppQuit = 4,

    /// <summary>Not looked up yet: what a component starts with, never one of the hooks.</summary>
    Unknown = 1 << 30,
}

/// <summary>Finds which repeating hooks a component type overrides.</summary>
internal static class RepeatingHookScan
{
    public static RepeatingHooks Of(Type type)
    {
        RepeatingHooks hooks = RepeatingHooks.None;
        if (Overrides(type, "OnFrame"))
        {
            hooks |= RepeatingHooks.Frame;
        }

        if (Overrides(type, "OnPhysicsStep"))
        {
            hooks |= RepeatingHooks.PhysicsStep;
        }

        if (Overrides(type, "OnAppQuit"))
        {
            hooks |= RepeatingHooks.AppQuit;
        }

        return hooks;
    }

    private static bool Overrides(Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Component);
}
