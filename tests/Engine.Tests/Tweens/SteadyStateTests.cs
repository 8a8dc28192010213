/*
 * Checks that updating tweens that are already running allocates no memory, over twenty looping
 * transform tweens and one looping sequence.
 */
using System.Numerics;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Tweens;

namespace QuokkaHops.Engine.Tests.TweenTests;

public sealed class SteadyStateTests : IDisposable
{
    private readonly TweenStage _stage = new();

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void UpdatingRunningTweensAllocatesNothing()
    {
        int passes = 0;
        for (int i = 0; i < 20; i++)
        {
            Transform t = _stage.Spawn($"platform {i}").Transform;
            t.TweenLocalPosition(Vector3.UnitY * i, 1f + (i * 0.1f)).WithEase(Ease.InOutQuad).WithLoops(-1, LoopMode.Yoyo);
        }

        float alpha = 0;
        Tween.Sequence()
            .Then(Tween.FromTo(a => alpha = a, 0f, 1f, 0.5f).WithEase(Ease.InCubic))
            .Then(() => passes++)
            .WithLoops(-1, LoopMode.Yoyo)
            .WithClock(TweenClock.Real);
        _stage.Begin();
        // Runs one second first, so that one-time allocations are over before measuring.
        _stage.Advance(1);
        IFrameSystem runner = _stage.Runner!;

        // Counts this thread only, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 500; frame++)
        {
            // Calls the runner directly, which keeps the allocations of the rest of the frame out
            // of the count.
            runner.Run(_stage.Runtime);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against measuring idle tweens: the warm-up covers just two passes of 0.5 s.
        Assert.True(passes > 10);
    }
}
