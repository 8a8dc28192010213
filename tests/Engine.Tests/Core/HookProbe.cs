using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

/// <summary>Writes "object.hook" to the journal for every hook, can throw in one of them, and can act after any.</summary>
public sealed class HookProbe : Component
{
    /// <summary>The hook (by its journal name) that throws after it has been recorded.</summary>
    public string ThrowIn = string.Empty;

    /// <summary>Stands for the object's name in the journal, to tell two probes on one object apart.</summary>
    public string Label = string.Empty;

    /// <summary>Runs after each hook with the hook's journal name.</summary>
    public Action<string>? AfterHook { get; set; }

    protected override void OnCreated() => Record("created");

    protected override void OnEnabled() => Record("enabled");

    protected override void OnFirstFrame() => Record("first frame");

    protected override void OnFrame() => Record("frame");

    protected override void OnPhysicsStep() => Record("physics step");

    protected override void OnDisabled() => Record("disabled");

    protected override void OnDestroyed() => Record("destroyed");

    protected override void OnAppQuit() => Record("app quit");

    private void Record(string hook)
    {
        Journal.Current.Add($"{(Label.Length > 0 ? Label : Name)}.{hook}");
        AfterHook?.Invoke(hook);
        if (ThrowIn == hook)
        {
            throw new InvalidOperationException($"{hook} fails on purpose");
        }
    }
}
