/*
 * Tests how the runtime's SceneDirector loads, prepares, searches and unloads scenes. LoadNow
 * gives the scene at once, while LoadAdditive and Unload return operations that finish in later
 * frames, so tests run frames before they check the outcome. The journal collects the lines of the
 * HookProbe components in the scenes and shows which hooks ran and in what order. Each test starts
 * with its own world, in which Title and Stage exist as files but are not loaded.
 */
using System.Collections;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Scenes;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.SceneTests;

public sealed class SceneLoadTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld()
        .WriteScene("Title", Fixtures.Title)
        .WriteScene("Stage", Fixtures.Stage)
        .Start();

    public void Dispose() => _world.Dispose();

    private SceneDirector Scenes => _world.Runtime.Scenes;

    [Fact]
    public void OnTheHeadlessHostEveryLoadTakesTheSameFrames()
    {
        Scenes.LoadNow("Title");
        var doneAfter = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            int start = Time.FrameCount;
            SceneLoadOperation op = Scenes.LoadAdditive("Stage");
            _world.RunUntil(() => op.IsDone);
            doneAfter.Add(Time.FrameCount - start);
            Scenes.Unload("Stage");
            // An unload takes a frame to finish, so without this one the next round would start
            // with Stage still loaded.
            _world.Frames(1);
        }

        // The first load has to read the file and the later ones do not, yet all take two frames.
        Assert.Equal([2, 2, 2, 2, 2], doneAfter);
    }

    [Fact]
    public void ASceneIsReadOnceAndLaterLoadsBuildFreshObjectsFromWhatWasRead()
    {
        SceneLoadOperation first = Scenes.LoadAdditive("Stage");
        _world.RunUntil(() => first.IsDone);
        List<string> names = [.. first.Scene!.Roots.Select(r => r.Name)];
        Scenes.Unload("Stage");
        _world.Frames(1);
        // With the file gone, the second load can only succeed from what the first one read.
        File.Delete(Path.Combine(_world.AssetsFolder, "Scenes", "Stage.json"));

        SceneLoadOperation again = Scenes.LoadAdditive("Stage");
        _world.RunUntil(() => again.IsDone);

        Assert.Null(again.Error);
        Assert.Equal(names, again.Scene!.Roots.Select(r => r.Name));
        // The new roots have the old names but must be new objects, as the old ones were
        // destroyed.
        Assert.DoesNotContain(again.Scene.Roots, first.Scene.Roots.Contains);
        Assert.All(again.Scene.Roots, r => Assert.True(r.IsAlive));
    }

    [Fact]
    public void ScenesPreparedAheadLoadAsBeforeAndAFaultyOneFailsWhenLoaded()
    {
        // The text lacks its closing brace. Preparing it, or a name outside the Scenes folder,
        // must not throw; the fault shows up only in the operation of the later load.
        _world.WriteScene("Broken", "{ \"objects\": [ { \"name\": 1 } ]");
        Scenes.PrepareAhead("Stage", "Broken", "../Data/settings");

        SceneLoadOperation stage = Scenes.LoadAdditive("Stage");
        SceneLoadOperation broken = Scenes.LoadAdditive("Broken");
        SceneLoadOperation outside = Scenes.LoadAdditive("../Data/settings");
        _world.RunUntil(() => stage.IsDone && broken.IsDone && outside.IsDone);

        Assert.Null(stage.Error);
        Assert.Equal(["Hidden", "Holder", "Last"], stage.Scene!.Roots.Select(r => r.Name));
        Assert.StartsWith("file 'Scenes/Broken.json': not valid JSON", broken.Error, StringComparison.Ordinal);
        Assert.StartsWith("file 'Scenes/../Data/settings.json': ", outside.Error, StringComparison.Ordinal);
        Assert.Equal(["Stage"], Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void AnAdditiveLoadReportsProgressAndPutsTheSceneBesideTheLoadedOnes()
    {
        LoadedScene title = Scenes.LoadNow("Title");
        _world.Frames(1);
        _world.Journal.Take();
        var progress = new List<float>();
        int completed = 0;
        int? resumedAt = null;

        SceneLoadOperation op = Scenes.LoadAdditive("Stage");
        op.Completed += _ => completed++;
        // A routine needs a component to run on, and Title's HookProbe is the only one while Stage
        // is still loading.
        Scenes.FindFirst<HookProbe>()!.StartRoutine(WaitFor(op));
        progress.Add(op.Progress);
        _world.RunUntil(() =>
        {
            progress.Add(op.Progress);
            return op.IsDone;
        });
        int doneAt = Time.FrameCount;
        _world.Frames(2);

        Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
        // The sorted values equal the recorded ones only if progress never went down.
        Assert.Equal(progress.Order(), progress);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(1f, op.Progress);
        Assert.Null(op.Error);
        Assert.Equal(1, completed);
        // A routine that waits for the load goes on one frame after the load is done.
        Assert.Equal(doneAt + 1, resumedAt);
        Assert.Equal(["Title", "Stage"], Scenes.Loaded.Select(s => s.Name));
        Assert.Same(op.Scene, Scenes.Find("Stage"));
        // An additive load leaves the active scene as it was.
        Assert.Same(title, Scenes.ActiveScene);
        // Each object is created and enabled before the next one, and both are ready before either
        // has its first frame. The filter drops Title's lines and those that repeat with every
        // frame or physics step.
        Assert.Equal(
            ["Holder.created", "Holder.enabled", "Last.created", "Last.enabled", "Holder.first frame", "Last.first frame"],
            _world.Journal.Lines.Where(l => !l.StartsWith("TitleMain", StringComparison.Ordinal) && !l.EndsWith(".frame", StringComparison.Ordinal) && !l.EndsWith("physics step", StringComparison.Ordinal)));

        IEnumerator WaitFor(SceneLoadOperation load)
        {
            yield return load;
            Assert.True(load.IsDone);
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void WithoutAllowActivationTheLoadHoldsAtNinetyPercent()
    {
        SceneLoadOperation op = Scenes.LoadAdditive("Stage");
        op.AllowActivation = false;
        _world.RunUntil(() => op.Progress >= 0.9f);
        // Twenty further frames show that the load really waits and is not just slow.
        _world.Frames(20);

        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Null(Scenes.Find("Stage"));
        Assert.Null(Scenes.FindFirst<FindMarker>());
        // No hook has run yet, so the scene's objects have not come to life before activation is
        // allowed.
        Assert.Empty(_world.Journal.Lines);

        op.AllowActivation = true;
        _world.Frames(1);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(op.Scene);
        Assert.Contains("Holder.created", _world.Journal.Lines);
    }

    [Fact]
    public void UnloadingDestroysTheScenesObjectsWithTheirHooksAndSparesTheKeptOnes()
    {
        Scenes.LoadNow("Title");
        LoadedScene stage = Scenes.LoadNow("Stage");
        // The indices follow the order in Fixtures.Stage: 1 is Holder and 2 is Last.
        SceneObject holder = stage.Roots[1];
        SceneObject kept = stage.Roots[2];
        SceneObject onChild = holder.Transform.Find("OnChild")!.SceneObject;
        // Keeping an object moves it to the Persistent scene, so the unload of Stage passes it by.
        Scenes.KeepAcrossUnloads(kept);
        _world.Frames(1);
        // Taking the lines here leaves only those of the unload for the check below.
        _world.Journal.Take();

        SceneUnloadOperation op = Scenes.Unload("Stage")!;
        Assert.False(op.IsDone);
        _world.Frames(1);

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.False(stage.IsLoaded);
        Assert.Equal(["Title"], Scenes.Loaded.Select(s => s.Name));
        // The variable still holds a reference, so Assert.Null would fail; a destroyed SceneObject
        // only compares equal to null through its own operator.
        Assert.True(holder == null);
        Assert.True(onChild == null);
        Assert.True(kept);
        Assert.Same(Scenes.Persistent, kept.Scene);
        Assert.Equal(["Holder.disabled", "Holder.destroyed"], _world.Journal.Take().Where(l => l is "Holder.disabled" or "Holder.destroyed"));
        _world.Frames(1);
        // The kept object goes on getting its frame hook and can still be found by a search.
        Assert.Contains("Last.frame", _world.Journal.Lines);
        Assert.Equal("last", Scenes.FindFirst<FindMarker>()!.Label);
    }

    [Fact]
    public void UnloadingASceneThatIsNotLoadedWarns()
    {
        Assert.Null(Scenes.Unload("Stage"));

        Assert.Contains("scene 'Stage' is not loaded; nothing to unload", TestWorld.Warnings());
    }

    [Fact]
    public void ADestroyedHookMayUnloadAnotherScene()
    {
        Scenes.LoadNow("Title");
        Scenes.LoadNow("Stage");
        // Title was loaded first, so the probe found here is TitleMain's, and its hook starts the
        // second unload while the first is still under way.
        Scenes.FindFirst<HookProbe>()!.AfterHook = hook =>
        {
            if (hook == "destroyed")
            {
                Scenes.Unload("Stage");
            }
        };

        Scenes.Unload("Title");
        // The second frame leaves time for the unload that was requested during the first.
        _world.Frames(2);

        Assert.Empty(Scenes.Loaded);
        Assert.Contains("Holder.destroyed", _world.Journal.Lines);
        Assert.Empty(TestWorld.Errors());
    }

    [Fact]
    public void FindFirstFindsTheFirstComponentOnAnActiveObject()
    {
        LoadedScene stage = Scenes.LoadNow("Stage");
        // The markers "hidden" and "off child" come earlier in the scene but sit on inactive
        // objects.
        Assert.Equal("on child", Scenes.FindFirst<FindMarker>()!.Label);

        // Switching off Holder also rules out its child OnChild, which is itself still switched
        // on.
        stage.Roots[1].SetActive(false);
        Assert.Equal("last", Scenes.FindFirst<FindMarker>()!.Label);

        stage.Roots[0].SetActive(true);
        Assert.Equal("hidden", Scenes.FindFirst<FindMarker>()!.Label);

        Scenes.Unload("Stage");
        _world.Frames(1);
        Assert.Null(Scenes.FindFirst<FindMarker>());
    }
}
