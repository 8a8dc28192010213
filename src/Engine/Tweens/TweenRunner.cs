using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// Advances every running tween once per frame, in the frame's tween stage, by game or real frame time. Installed once
/// per runtime; game code then starts tweens through the static starters on <see cref="Tween"/>. Updating allocates
/// nothing: tweens live in one list that is compacted in place.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = [];

    private TweenRunner()
    {
    }

    /// <summary>Number of tweens running on their own (not counting those inside sequences).</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Tween tween in _tweens)
            {
                if (!tween.IsKilled && tween.Parent is null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal static TweenRunner Current =>
        Runtime.Current.Services.TryGet(out TweenRunner? runner)
            ? runner
            : throw new InvalidOperationException("tweens are not installed in this runtime: call TweenRunner.Install(runtime) at start-up");

    /// <summary>Plugs the runner into the frame loop of <paramref name="runtime"/>; a second call returns the same runner.</summary>
    public static TweenRunner Install(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.TryGet(out TweenRunner? existing))
        {
            return existing;
        }

        var runner = new TweenRunner();
        runtime.Services.Set(runner);
        runtime.AddSystem(FrameStage.Tweens, runner);
        return runner;
    }

    /// <summary>Kills every tween whose target is <paramref name="target"/>, also inside sequences. Returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            if (_tweens[i].Parent is null)
            {
                killed += _tweens[i].KillMatching(target, complete);
            }
        }

        return killed;
    }

    void IFrameSystem.Run(Runtime runtime) => Advance(runtime.Clock.FrameDeltaTime, runtime.Clock.UnscaledDeltaTime);

    internal void Add(Tween tween)
    {
        if (!tween.InRunner)
        {
            tween.InRunner = true;
            _tweens.Add(tween);
        }
    }

    /// <summary>
    /// Tweens started during this pass (by callbacks) are in the list already and show their start this frame.
    /// A tween whose setter throws is logged and killed, so one broken animation cannot fail every frame.
    /// </summary>
    private void Advance(float gameDelta, float realDelta)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            try
            {
                tween.Tick(gameDelta, realDelta);
            }
            catch (Exception e)
            {
                Log.Error($"tween {tween.Describe()} failed and was stopped: {e}");
                tween.Kill();
            }
        }

        int kept = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween tween = _tweens[i];
            if (tween.IsKilled || tween.Parent is not null)
            {
                tween.InRunner = false;
                continue;
            }

            _tweens[kept++] = tween;
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
