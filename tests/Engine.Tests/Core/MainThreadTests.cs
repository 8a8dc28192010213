/*
 * Checks that awaited work and posted callbacks come back on the main thread inside a frame, and
 * in which frame. The constructor registers the two markers of a FrameBracket as systems, so Here
 * can tell whether a continuation ran between them. Tests start async local functions, advance the
 * world by hand and compare the recorded Resumption values. Nothing resumes between calls to
 * Frames, which makes the frame numbers exact.
 */
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.CoreTests;

public sealed class MainThreadTests : IDisposable
{
    private readonly TestWorld _world = new TestWorld().Start();
    private readonly FrameBracket _bracket = new();

    public MainThreadTests()
    {
        _world.Runtime.AddSystem(FrameStage.Input, _bracket.Open);
        _world.Runtime.AddSystem(FrameStage.AfterFrame, _bracket.Close);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Where a continuation ran: on the main thread, inside a frame, in which frame.</summary>
    private readonly record struct Resumption(bool OnMainThread, bool InFrame, int Frame);

    /// <summary>
    /// Must be called from the continuation itself, since it reads the current thread, the bracket
    /// and the frame count at that moment.
    /// </summary>
    private Resumption Here() => new(_world.Runtime.MainThread.IsMainThread, _bracket.InFrame, Time.FrameCount);

    [Fact]
    public void AnAwaitInAComponentResumesOnTheMainThreadDuringAFrame()
    {
        var seen = new List<Resumption>();
        HookProbe probe = _world.Spawn<HookProbe>("A");
        probe.AfterHook = hook =>
        {
            if (hook == "first frame")
            {
                _ = Work();
            }
        };

        _world.Frames(3);

        // The first yield is posted during the first frame hook and still runs in frame 1. The
        // second is posted while that continuation runs and waits for frame 2.
        Assert.Equal([new(true, true, 1), new(true, true, 2)], seen);

        async Task Work()
        {
            await Task.Yield();
            seen.Add(Here());
            await Task.Yield();
            seen.Add(Here());
        }
    }

    [Fact]
    public void ThreadPoolWorkComesBackToTheMainThreadInTheNextFrame()
    {
        int? workerThread = null;
        Resumption? resumed = null;
        using var release = new ManualResetEventSlim();
        Task work = Work();

        // The worker holds until the await has suspended, so the continuation is always posted, never run inline.
        release.Set();
        // The worker finishes on its own time, so the test waits for the continuation to reach the
        // queue before running a frame; the limit turns a hang into a failure.
        Assert.True(SpinWait.SpinUntil(() => _world.Runtime.MainThread.PendingCount > 0, TimeSpan.FromSeconds(10)));
        // Being queued is not enough to run it; that takes a frame.
        Assert.Null(resumed);
        _world.Frames(1);

        Assert.Equal(new Resumption(true, true, 1), resumed);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        Assert.True(work.IsCompletedSuccessfully);

        async Task Work()
        {
            await Task.Run(() =>
            {
                workerThread = Environment.CurrentManagedThreadId;
                release.Wait();
            });
            resumed = Here();
        }
    }

    [Fact]
    public void RealTimeDelaysFollowTheManualClockWhateverTheTimeScale()
    {
        _world.Host.FrameSeconds = 0.1;
        Time.TimeScale = 0f;
        Resumption? resumed = null;
        Task waiting = Wait();

        // Frames of 0.1 s bring the clock to 0.2 s, short of the 0.25 s delay; the third reaches
        // 0.3 s, though game time stands still.
        _world.Frames(2);
        Assert.Null(resumed);
        _world.Frames(1);

        Assert.Equal(new Resumption(true, true, 3), resumed);
        Assert.True(waiting.IsCompletedSuccessfully);

        async Task Wait()
        {
            await _world.Runtime.Delays.Delay(0.25);
            resumed = Here();
        }
    }

    [Fact]
    public void ALoopOfZeroDelaysResumesOncePerFrameInsteadOfHoldingUpTheFrame()
    {
        var frames = new List<int>();
        Task loop = Loop();

        _world.Frames(3);

        Assert.Equal([1, 2, 3], frames);
        Assert.False(loop.IsCompleted);

        async Task Loop()
        {
            // More rounds than frames, so the loop is still unfinished after three, while the
            // bound lets it end even if a zero delay completed at once.
            for (int i = 0; i < 100; i++)
            {
                await _world.Runtime.Delays.Delay(0);
                frames.Add(Time.FrameCount);
            }
        }
    }

    [Fact]
    public void DelaysStillPendingAtShutdownAreCancelled()
    {
        // No frame is run, so the minute cannot pass and only the shutdown can end this task.
        Task pending = _world.Runtime.Delays.Delay(60);

        _world.Runtime.Shutdown();

        Assert.True(pending.IsCanceled);
    }

    [Fact]
    public void AContinuationThatThrowsIsLoggedAndTheLoopGoesOn()
    {
        _world.Runtime.MainThread.Post(_ => throw new InvalidOperationException("continuation fails on purpose"), null);
        bool later = false;
        // Posted behind the failing callback and run in the same frame, which shows that one
        // failure does not drop the rest of the queue.
        _world.Runtime.MainThread.Post(_ => later = true, null);

        _world.Frames(1);

        Assert.True(later);
        string error = Assert.Single(TestWorld.Errors());
        Assert.StartsWith("main-thread continuation failed: ", error, StringComparison.Ordinal);
    }

    /// <summary>Knows whether the frame loop is inside <see cref="Runtime.RunFrame"/>: opened first, closed last.</summary>
    private sealed class FrameBracket
    {
        public FrameBracket()
        {
            Open = new Marker(this, true);
            Close = new Marker(this, false);
        }

        /// <summary>
        /// False before the first frame and again after the closing marker of a frame, so work run
        /// between frames would show up as false.
        /// </summary>
        public bool InFrame { get; private set; }

        public IFrameSystem Open { get; }

        public IFrameSystem Close { get; }

        /// <summary>
        /// Both markers write to the one bracket they were built with; they differ only in the
        /// value they set.
        /// </summary>
        private sealed class Marker(FrameBracket bracket, bool inFrame) : IFrameSystem
        {
            public void Run(Runtime runtime) => bracket.InFrame = inFrame;
        }
    }
}
