/*
 * Tests how destroying scene objects and components acts on liveness, hooks and comparison with
 * null. The tests spawn HookProbe components in a running TestWorld, destroy something, advance
 * whole frames and compare the journal with the expected hook order. Journal.Take also empties the
 * journal, so a call before the step under test drops the setup lines. xUnit builds a new instance
 * for each test case, so the cases share no world.
 */
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

public sealed class DestroyTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld().Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ADeferredDestroyWaitsForTheEndOfTheFrame()
    {
        HookProbe a = _world.Spawn<HookProbe>("A");
        HookProbe b = _world.Spawn<HookProbe>("B");
        _world.Frames(1);
        _world.Journal.Take();
        a.AfterHook = hook =>
        {
            if (hook == "frame")
            {
                SceneObject.Destroy(b.SceneObject);
                // Destroy only marks the object here: it still converts to true and gets its own
                // frame hook, because A was spawned first and runs before B.
                Assert.True(b.SceneObject);
            }
        };

        _world.Frames(1);

        Assert.Equal(["A.frame", "B.frame", "B.disabled", "B.destroyed"], _world.Journal.TakeWithout("physics step"));
        Assert.False(b.SceneObject.IsAlive);
        Assert.DoesNotContain(b.SceneObject, _world.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void AnImmediateDestroyRunsTheHooksOfTheWholeTreeAtOnce()
    {
        SceneObject parent = _world.Spawn<HookProbe>("P").SceneObject;
        var child = new SceneObject("C");
        child.AddComponent<HookProbe>();
        child.Transform.SetParent(parent.Transform);
        _world.Journal.Take();

        SceneObject.DestroyImmediate(parent);

        // The whole tree is disabled before anything in it is destroyed, and in both passes the
        // child comes before its parent.
        Assert.Equal(["C.disabled", "P.disabled", "C.destroyed", "P.destroyed"], _world.Journal.Take());
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, _world.Runtime.Scenes.ActiveScene.Roots);
        _world.Frames(1);
        Assert.Empty(_world.Journal.Lines);
    }

    [Fact]
    public void ADelayedDestroyCountsGameTime()
    {
        SceneObject obj = _world.Spawn<HookProbe>("A").SceneObject;
        SceneObject.Destroy(obj, 0.05f);

        _world.Frames(2);
        Assert.True(obj.IsAlive);
        // With 0.02 s frames, two frames give 0.04 s of the 0.05 s delay. Ten frames at time scale
        // zero add nothing, and one more at normal speed reaches 0.06 s.
        Time.TimeScale = 0f;
        _world.Frames(10);
        Assert.True(obj.IsAlive);
        Time.TimeScale = 1f;
        _world.Frames(1);

        Assert.False(obj.IsAlive);
        List<string> lines = _world.Journal.Take();
        Assert.Equal(["A.disabled", "A.destroyed"], lines[^2..]);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        HookProbe probe = _world.Spawn<HookProbe>("A");
        Bare bare = probe.SceneObject.AddComponent<Bare>();
        _world.Frames(1);
        _world.Journal.Take();

        SceneObject.Destroy(probe);
        // The component can still be found until the frame ends, so it also gets that frame's
        // physics step and frame hooks.
        Assert.Same(probe, probe.SceneObject.GetComponent<HookProbe>());
        _world.Frames(1);

        Assert.Equal(["A.physics step", "A.frame", "A.disabled", "A.destroyed"], _world.Journal.Take());
        Assert.Null(bare.SceneObject.GetComponent<HookProbe>());
        Assert.Same(bare, bare.SceneObject.GetComponent<Bare>());
        Assert.True(bare.SceneObject.ActiveInHierarchy);

        SceneObject.DestroyImmediate(bare);
        Assert.Empty(bare.SceneObject.Components);
    }

    [Fact]
    public void DestroyedObjectsAndTheirComponentsCompareEqualToNull()
    {
        HookProbe probe = _world.Spawn<HookProbe>("A");
        SceneObject obj = probe.SceneObject;
        SceneObject? none = null;
        Assert.True(obj != null);
        Assert.True(obj);

        SceneObject.DestroyImmediate(obj);

        Assert.True(obj.Equals(null));
        Assert.True(obj == null);
        Assert.True(probe == null);
        Assert.True(obj == none);
        Assert.False(obj != null);
        Assert.False(obj);
        Assert.False(probe);
        // Destroying a dead object again, or null, must do nothing: the journal below holds just
        // one disabled and one destroyed line.
        SceneObject.Destroy(obj);
        SceneObject.DestroyImmediate(obj);
        SceneObject.Destroy(null);
        _world.Frames(1);
        Assert.Equal(["A.created", "A.enabled", "A.disabled", "A.destroyed"], _world.Journal.Take());
    }

    [Fact]
    public void AnObjectNeverActiveIsDestroyedWithoutHooks()
    {
        var obj = new SceneObject("A");
        // Switched off before the probe is added, so the created hook never runs and there is no
        // life for disabled or destroyed to end.
        obj.SetActive(false);
        obj.AddComponent<HookProbe>();

        SceneObject.Destroy(obj);
        _world.Frames(1);

        Assert.False(obj.IsAlive);
        Assert.Empty(_world.Journal.Lines);
    }
}
