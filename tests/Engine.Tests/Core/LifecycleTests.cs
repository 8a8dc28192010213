/*
 * Pins down the order in which components get their hooks, from creation through frames and
 * switching on and off to shutdown. Most tests build objects in a TestWorld, run a number of
 * frames and compare the whole journal, so a missing, extra or reordered hook fails them. Actions
 * that must happen in the middle of a frame are hung on HookProbe.AfterHook, often limited to one
 * value of Time.FrameCount. An object that must be set up before its created hook is switched off
 * first, given its component, and then switched on.
 */
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld().Start();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void HooksFollowTheLifeOfAnObject()
    {
        SceneObject a = _world.Spawn<HookProbe>("A").SceneObject;
        Assert.Equal(["A.created", "A.enabled"], _world.Journal.Take());

        _world.Frames(2);
        // The first frame hook runs once, ahead of the first physics step; the second frame has
        // just the repeating hooks.
        Assert.Equal(["A.first frame", "A.physics step", "A.frame", "A.physics step", "A.frame"], _world.Journal.Take());

        a.SetActive(false);
        _world.Frames(1);
        a.SetActive(true);
        // The frame run while the object was off left no lines, and switching it on again repeats
        // enabled but not created.
        Assert.Equal(["A.disabled", "A.enabled"], _world.Journal.Take());

        SceneObject.Destroy(a);
        Assert.Empty(_world.Journal.Lines);
        _world.Frames(1);
        // Destroy waits for the end of the frame, so the object gets one more full round of hooks,
        // without a second first frame hook.
        Assert.Equal(["A.physics step", "A.frame", "A.disabled", "A.destroyed"], _world.Journal.Take());

        _world.Frames(1);
        Assert.Empty(_world.Journal.Lines);
    }

    [Fact]
    public void QuittingCallsQuitHooksBeforeTearingDown()
    {
        _world.Spawn<HookProbe>("A");
        _world.Frames(1);
        _world.Journal.Take();
        var order = new List<string>();
        // Taking the journal inside the event splits the lines at that moment: app quit was
        // already recorded, while disabled and destroyed land in the journal afterwards.
        _world.Runtime.Quitting += () => order.AddRange(_world.Journal.Take());

        _world.Runtime.Shutdown();

        Assert.Equal(["A.app quit"], order);
        Assert.Equal(["A.disabled", "A.destroyed"], _world.Journal.Take());
    }

    /// <summary>
    /// Expected steps are frames × frame length × time scale ÷ 0.02, rounded down. Sixty frames of
    /// 1/60 s make 1 s and 50 steps; four of 0.05 s make 0.2 s and 10 steps; ten of 0.02 s at half
    /// speed make 0.1 s and 5 steps. The one-second stall counts as 0.25 s, which is 12.5 steps and
    /// so 12.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 50, 10, 1f, 10)]
    [InlineData(1.0 / 60, 60, 1f, 50)]
    [InlineData(0.05, 4, 1f, 10)]
    [InlineData(1.0 / 50, 10, 0.5f, 5)]
    [InlineData(1.0 / 50, 10, 0f, 0)]
    [InlineData(1.0, 1, 1f, 12)] // a stall advances at most a quarter second
    public void PhysicsStepsComeEveryFiftiethOfASecondOfGameTime(double frameSeconds, int frames, float timeScale, int expectedSteps)
    {
        _world.Host.FrameSeconds = frameSeconds;
        HookProbe probe = _world.Spawn<HookProbe>("A");
        var stepDeltas = new List<float>();
        probe.AfterHook = hook =>
        {
            if (hook == "physics step")
            {
                // Read inside the hook, because during a physics step DeltaTime is the fixed step
                // and not the length of the frame.
                stepDeltas.Add(Time.DeltaTime);
            }
        };
        Time.TimeScale = timeScale;

        _world.Frames(frames);

        Assert.Equal(expectedSteps, stepDeltas.Count);
        Assert.All(stepDeltas, d => Assert.Equal(Time.PhysicsStep, d));
        // Frame hooks come once per frame however many physics steps ran, even at time scale zero.
        Assert.Equal(frames, _world.Journal.Lines.Count(l => l == "A.frame"));
    }

    [Fact]
    public void FirstFrameComesBeforeThePhysicsStepAndFrameOfTheSameFrame()
    {
        HookProbe first = _world.Spawn<HookProbe>("A");
        _world.Frames(1);
        _world.Journal.Take();

        first.AfterHook = hook =>
        {
            // One frame has already run, so this is the next one; without the count a further B
            // would be spawned in the frame after it too.
            if (hook == "frame" && Time.FrameCount == 2)
            {
                _world.Spawn<HookProbe>("B");
            }
        };
        _world.Frames(2);

        // B is created and enabled at once inside A's frame hook, but its first frame hook waits
        // for the next frame, where it precedes even A's physics step.
        Assert.Equal(
            ["A.physics step", "A.frame", "B.created", "B.enabled", "B.first frame", "A.physics step", "B.physics step", "A.frame", "B.frame"],
            _world.Journal.Take());
    }

    [Fact]
    public void ObjectsSwitchedDuringAFrameGetTheirHooksAtOnceAndFrameHooksFromTheNextFrame()
    {
        HookProbe a = _world.Spawn<HookProbe>("A");
        SceneObject b = _world.Spawn<HookProbe>("B").SceneObject;
        // D is made before C but goes live after it, which decides their order in the last frame
        // below.
        var d = new SceneObject("D");
        d.SetActive(false);
        d.AddComponent<HookProbe>();
        SceneObject c = _world.Spawn<HookProbe>("C").SceneObject;
        _world.Frames(1);
        _world.Journal.Take();

        a.AfterHook = hook =>
        {
            if (hook == "frame" && Time.FrameCount == 2)
            {
                // B stands after A in the running order, so switching it off here must take away
                // the frame hook it was still due in this frame.
                b.SetActive(false);
                d.SetActive(true);
            }
        };
        c.GetComponent<HookProbe>()!.AfterHook = hook =>
        {
            if (hook == "frame" && Time.FrameCount == 2)
            {
                // A has already had its frame hook by now, so it is disabled at once and is
                // missing only from the next frame.
                a.SceneObject.SetActive(false);
            }
        };
        _world.Frames(2);

        // The first row is frame 2: B gets no frame hook, and D is created and enabled but not yet
        // run. The second row is frame 3, where D follows C because it went live later.
        Assert.Equal(
            [
                "A.frame", "B.disabled", "D.created", "D.enabled", "C.frame", "A.disabled",
                "D.first frame", "C.frame", "D.frame",
            ],
            _world.Journal.TakeWithout("physics step"));
    }

    [Fact]
    public void ChildrenFollowTheirParentsActiveFlag()
    {
        var parent = new SceneObject("P");
        parent.SetActive(false);
        parent.AddComponent<HookProbe>();
        var child = new SceneObject("C");
        // Parented before it gets its probe, so the probe is never active on its own and the
        // journal stays empty until the parent is switched on.
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<HookProbe>();
        var offChild = new SceneObject("Off");
        offChild.SetActive(false);
        offChild.Transform.SetParent(parent.Transform);
        offChild.AddComponent<HookProbe>();
        _world.Frames(1);
        Assert.Empty(_world.Journal.Lines);

        parent.SetActive(true);
        // Going on runs from parent to child, with created and enabled together for one object
        // before the next. The child with its own flag off is passed over.
        Assert.Equal(["P.created", "P.enabled", "C.created", "C.enabled"], _world.Journal.Take());
        Assert.True(child.ActiveInHierarchy);
        Assert.False(offChild.ActiveInHierarchy);

        parent.SetActive(false);
        // Going off runs the other way, child before parent, so a child's disabled hook runs
        // before its parent's.
        Assert.Equal(["C.disabled", "P.disabled"], _world.Journal.Take());
        // The child's own flag is untouched by the parent; only the combined state changes.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void AComponentSwitchedOffAloneStopsItsHooksButNotItsObjectOrRoutines()
    {
        HookProbe probe = _world.Spawn<HookProbe>("A");
        Bare sibling = probe.SceneObject.AddComponent<Bare>();
        int ticks = 0;
        probe.StartRoutine(Count());
        _world.Frames(1);
        _world.Journal.Take();

        probe.Enabled = false;
        _world.Frames(3);

        Assert.Equal(["A.disabled"], _world.Journal.Take());
        Assert.True(probe.SceneObject.ActiveInHierarchy);
        Assert.True(sibling.IsActiveAndEnabled);
        Assert.False(probe.IsActiveAndEnabled);
        // One tick came from the frame before the switch and three from the frames after it, so
        // the routine kept running while its component was disabled.
        Assert.Equal(4, ticks);

        probe.Enabled = true;
        _world.Frames(1);
        // The first frame hook was used up before the component was switched off and does not come
        // again.
        Assert.Equal(["A.enabled", "A.physics step", "A.frame"], _world.Journal.Take());

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void AComponentOffFromTheStartIsCreatedButGetsItsFirstFrameOnlyOnceSwitchedOn()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        HookProbe probe = obj.AddComponent<HookProbe>();
        probe.Enabled = false;
        obj.SetActive(true);
        _world.Frames(2);
        // Created depends on the object being active and not on Enabled, so it runs alone; enabled
        // and first frame are held back.
        Assert.Equal(["A.created"], _world.Journal.Take());

        probe.Enabled = true;
        _world.Frames(1);
        Assert.Equal(["A.enabled", "A.first frame", "A.physics step", "A.frame"], _world.Journal.Take());
    }

    [Fact]
    public void ACreatedHookThatSwitchesOnASiblingStillGivesTheSiblingItsCreatedHookFirst()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        HookProbe first = obj.AddComponent<HookProbe>();
        first.Label = "first";
        HookProbe second = obj.AddComponent<HookProbe>();
        second.Label = "second";
        second.Enabled = false;
        first.AfterHook = hook =>
        {
            if (hook == "created")
            {
                // At this moment the second probe has not had its created hook, so enabling it
                // must not run its enabled hook straight away.
                second.Enabled = true;
            }
        };

        obj.SetActive(true);

        // The first probe finishes both its hooks, then the second gets created before enabled,
        // each of them once.
        Assert.Equal(["first.created", "first.enabled", "second.created", "second.enabled"], _world.Journal.Take());
    }

    [Fact]
    public void AComponentAddedToAnInactiveObjectWaitsForTheObject()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        obj.AddComponent<HookProbe>();
        _world.Frames(1);
        Assert.Empty(_world.Journal.Lines);

        obj.SetActive(true);
        _world.Frames(1);
        Assert.Equal(["A.created", "A.enabled", "A.first frame", "A.physics step", "A.frame"], _world.Journal.Take());
    }

    [Fact]
    public void RepeatingHooksReachOnlyTheirOverridersInTheOrderTheyWentLive()
    {
        HookProbe a = _world.Spawn<HookProbe>("A");
        _world.Spawn<FrameOnly>("F");
        StepOnly s = _world.Spawn<StepOnly>("S");
        _world.Spawn<HookProbe>("B");
        _world.Frames(1);
        _world.Journal.Take();

        // Switching off and on within one gap between frames moves A to the end of the running
        // order, behind B.
        a.Enabled = false;
        a.Enabled = true;
        s.Enabled = false;
        _world.Frames(1);
        s.Enabled = true;
        _world.Frames(1);

        // Live order starts as A, F, S, B. After A's switch it is F, B, A while S is off, and S
        // rejoins behind A in the last frame. F appears in no physics step and S in no frame line,
        // since they don't override those hooks.
        Assert.Equal(
            [
                "A.disabled", "A.enabled",
                "B.physics step", "A.physics step", "F.frame", "B.frame", "A.frame",
                "B.physics step", "A.physics step", "S.physics step", "F.frame", "B.frame", "A.frame",
            ],
            _world.Journal.Take());
    }

    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("first frame")]
    [InlineData("physics step")]
    [InlineData("frame")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("app quit")]
    public void AHookThatThrowsIsLoggedAndTheEngineGoesOn(string hook)
    {
        var faulty = new SceneObject("X");
        // Off while the probe is added, so ThrowIn is set before the created hook runs and that
        // hook can fail as well.
        faulty.SetActive(false);
        faulty.AddComponent<HookProbe>().ThrowIn = hook;
        faulty.SetActive(true);
        SceneObject healthy = _world.Spawn<HookProbe>("Y").SceneObject;

        _world.Frames(2);
        faulty.SetActive(false);
        healthy.SetActive(false);
        faulty.SetActive(true);
        healthy.SetActive(true);
        _world.Frames(1);
        _world.Runtime.Shutdown();

        List<string> lines = _world.Journal.Take();
        // Two frames, a switch off and on, one more frame and the shutdown give this list. The
        // probe records a hook before throwing in it, so the failing hook is listed too.
        string[] life =
        [
            "created", "enabled", "first frame", "physics step", "frame", "physics step", "frame",
            "disabled", "enabled", "physics step", "frame", "app quit", "disabled", "destroyed",
        ];
        // The faulty probe must live exactly like the healthy one: a throwing hook neither
        // disables it nor costs it later hooks. The slice cuts off the "X." prefix.
        Assert.Equal(life, lines.Where(l => l.StartsWith("X.", StringComparison.Ordinal)).Select(l => l[2..]));
        Assert.Equal(life, lines.Where(l => l.StartsWith("Y.", StringComparison.Ordinal)).Select(l => l[2..]));
        List<string> errors = TestWorld.Errors();
        Assert.NotEmpty(errors);
        // Some hooks run more than once, such as frame with three runs, so the number of errors
        // varies by case and only their text is checked.
        Assert.All(errors, e => Assert.StartsWith($"HookProbe on 'X' failed in its {hook} hook: ", e, StringComparison.Ordinal));
    }

    private sealed class FrameOnly : Component
    {
        protected override void OnFrame() => Journal.Current.Add($"{Name}.frame");
    }

    private sealed class StepOnly : Component
    {
        protected override void OnPhysicsStep() => Journal.Current.Add($"{Name}.physics step");
    }
}
