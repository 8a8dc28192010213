using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// An animation that runs on the frame loop: a value tween or a sequence of tweens and callbacks.
/// A tween starts playing on its own when created; its first frame shows its start, later frames advance it by the
/// frame time of its <see cref="Clock"/>. When it reaches its end it completes and is killed; a killed tween is never
/// touched again unless it is restarted. Tweens are main-thread objects.
/// </summary>
public abstract partial class Tween : IProgressOperation
{
    /// <summary>The ease of a value tween nobody set one for: quick start, gentle stop.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly TweenRunner _runner;
    private object? _target;
    private EngineObject? _targetLife;
    private float _delay;
    private int _loops = 1;
    private LoopMode _loopMode;
    private double _elapsed;
    private bool _touched;
    private bool _started;
    private bool _completedRaised;
    private bool _killed;
    private bool _paused;
    private bool _fresh = true;
    private bool _moving;
    private DeferredAction _deferred;

    private protected Tween(TweenRunner runner, Ease ease)
    {
        _runner = runner;
        Ease = ease;
        runner.Add(this);
    }

    private enum DeferredAction
    {
        None,
        Restart,
        CompleteAndKill,
    }

    /// <summary>Raised when the tween leaves its delay and starts moving (again after a restart).</summary>
    public event Action? Started;

    /// <summary>Raised when the tween reaches its end, or is killed with completion.</summary>
    public event Action? Completed;

    /// <summary>
    /// Raised when the tween stops: after completing, on a kill, or when its target is destroyed. Once per run; a
    /// restart begins a new run.
    /// </summary>
    public event Action? Killed;

    /// <summary>
    /// What the tween animates, for <see cref="KillAll"/>; any object (an id string works too). When it is a scene object,
    /// a component or a transform, the tween is killed as soon as that object is destroyed.
    /// </summary>
    public object? Target
    {
        get => _target;
        set
        {
            _target = value;
            _targetLife = LifeOf(value);
        }
    }

    /// <summary>Game or real time. A tween inside a sequence follows the sequence's clock.</summary>
    public TweenClock Clock { get; set; }

    public Ease Ease { get; set; }

    /// <summary>Seconds before the first pass starts; part of the tween's own timeline, so a restart waits again.</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            EnsureNotNested(nameof(Delay));
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a tween's delay must be 0 or more seconds");
            }

            _delay = value;
        }
    }

    /// <summary>Number of passes; -1 plays forever.</summary>
    public int Loops
    {
        get => _loops;
        set
        {
            EnsureNotNested(nameof(Loops));
            if (value is 0 or < -1)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a tween's loops must be 1 or more, or -1 for unlimited");
            }

            _loops = value;
        }
    }

    public LoopMode LoopMode
    {
        get => _loopMode;
        set
        {
            EnsureNotNested(nameof(LoopMode));
            _loopMode = value;
        }
    }

    /// <summary>Length of one pass in seconds.</summary>
    public float Duration => (float)PassLength;

    /// <summary>Delay plus all passes; infinite with unlimited loops.</summary>
    public float TotalDuration => (float)TotalLength;

    /// <summary>Seconds of its own timeline the tween has played, delay included.</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>How far through it is: of the whole timeline, or of the current pass when it loops forever.</summary>
    public float Progress
    {
        get
        {
            double total = TotalLength;
            if (double.IsPositiveInfinity(total))
            {
                LoopPosition at = LoopPosition.Locate(_elapsed - _delay, PassLength, _loops);
                return (float)(at.Time / PassLength);
            }

            return total <= 0 ? (_touched ? 1f : 0f) : (float)Math.Min(_elapsed / total, 1);
        }
    }

    /// <summary>
    /// True while the tween runs: not killed, not paused, and (inside a sequence) while the sequence plays and this
    /// tween has not reached its end.
    /// </summary>
    public bool IsPlaying => Parent is null
        ? !_killed && !_paused
        : !_killed && Parent.IsPlaying && !(_touched && _elapsed >= TotalLength);

    public bool IsKilled => _killed;

    /// <summary>The sequence that drives this tween, or null when it runs on its own.</summary>
    public TweenSequence? Parent { get; internal set; }

    bool IProgressOperation.IsDone => !IsPlaying;

    internal bool InRunner { get; set; }

    internal bool Touched => _touched;

    internal bool TargetGone => _targetLife is { IsAlive: false };

    /// <summary>Length of one pass.</summary>
    internal abstract double PassLength { get; }

    internal double TotalLength
    {
        get
        {
            double pass = PassLength;
            if (pass <= 0)
            {
                return _delay;
            }

            return _loops < 0 ? double.PositiveInfinity : _delay + (pass * _loops);
        }
    }

    /// <summary>The playhead on its own timeline, at full precision.</summary>
    internal double Position => _elapsed;

    /// <summary>Awaiting a tween resumes once it is no longer playing (see <see cref="TweenWaiter"/>).</summary>
    public TweenWaiter GetAwaiter() => new(this, CancellationToken.None);

    /// <summary>Pauses the tween where it stands; <see cref="IsPlaying"/> turns false.</summary>
    public void Pause()
    {
        EnsureNotNested(nameof(Pause));
        _paused = true;
    }

    /// <summary>Resumes a paused tween. A killed tween stays killed; use <see cref="Restart"/>.</summary>
    public void Play()
    {
        EnsureNotNested(nameof(Play));
        _paused = false;
    }

    /// <summary>
    /// Goes back to the start (including the delay) and plays, also after the tween was killed or completed.
    /// A value tween shows its start value at once.
    /// </summary>
    public void Restart()
    {
        EnsureNotNested(nameof(Restart));
        if (_moving)
        {
            _deferred = DeferredAction.Restart;
            return;
        }

        Rewind();
        Revive();
        _paused = false;
        _fresh = true;
        _runner.Add(this);
    }

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/>, it first jumps to its end (running the callbacks it
    /// passes and raising <see cref="Completed"/>); a tween that loops forever ends its current pass. Raises
    /// <see cref="Killed"/>. Killing a tween inside a sequence leaves it out of the rest of the sequence.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            if (_moving)
            {
                _deferred = DeferredAction.CompleteAndKill;
                return;
            }

            MoveTo(EndOfCurrentRun(), silent: false);
            if (_killed)
            {
                return;
            }

            if (!_completedRaised)
            {
                _completedRaised = true;
                Raise(Completed, "completed");
            }

            if (_killed)
            {
                return;
            }
        }

        _deferred = DeferredAction.None;
        _killed = true;
        KillChildren();
        Raise(Killed, "killed");
    }

    /// <summary>Advances a tween that runs on its own; called by the runner once per frame.</summary>
    internal void Tick(float gameDelta, float realDelta)
    {
        if (_killed || _paused || Parent is not null)
        {
            return;
        }

        if (TargetGone)
        {
            Kill();
            return;
        }

        double delta = _fresh ? 0 : Clock == TweenClock.Real ? realDelta : gameDelta;
        _fresh = false;
        double total = TotalLength;
        MoveTo(Math.Min(_elapsed + delta, total), silent: false);
        if (!_killed && _elapsed >= total)
        {
            Kill();
        }
    }

    /// <summary>
    /// Moves the tween's playhead to <paramref name="elapsed"/> on its own timeline, showing the state there.
    /// Unless <paramref name="silent"/>, it raises its events and runs the callbacks it passes.
    /// Restarts and completing kills asked for meanwhile (from those callbacks) run once the move is over.
    /// </summary>
    internal void MoveTo(double elapsed, bool silent)
    {
        double from = _elapsed;
        if (_touched && elapsed == from)
        {
            return;
        }

        _elapsed = elapsed;
        _touched = true;
        _moving = true;
        try
        {
            MoveWithinTimeline(from, elapsed, silent);
        }
        finally
        {
            _moving = false;
        }

        RunDeferred();
    }

    /// <summary>Back to the state before the first frame, showing the start again; no events.</summary>
    internal virtual void Rewind()
    {
        _elapsed = 0;
        _touched = false;
        _started = false;
        _completedRaised = false;
    }

    internal virtual void Revive() => _killed = false;

    /// <summary>Kills this tween (and matching tweens inside it) when its target is <paramref name="target"/>.</summary>
    internal virtual int KillMatching(object target, bool complete)
    {
        if (_killed || !SameTarget(_target, target))
        {
            return 0;
        }

        Kill(complete);
        return 1;
    }

    /// <summary>Runs a callback of this tween; a failing callback is logged and the tween goes on.</summary>
    internal void Raise(Action? handler, string what)
    {
        if (handler is null)
        {
            return;
        }

        foreach (Action single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single();
            }
            catch (Exception e)
            {
                Log.Error($"tween {Describe()}: {what} callback failed: {e}");
            }
        }
    }

    internal string Describe() => _target switch
    {
        null => "without a target",
        SceneObject o => $"of '{o.Name}'",
        Component c => $"of {c.GetType().Name} on '{c.Name}'",
        Transform t => $"of '{t.SceneObject.Name}'",
        _ => $"of {_target}",
    };

    /// <summary>Called once each time the playhead first passes the delay, before <see cref="Started"/>.</summary>
    private protected virtual void OnStarting()
    {
    }

    /// <summary>Shows the state at <paramref name="to"/>, coming from <paramref name="from"/> (both after the delay).</summary>
    private protected abstract void Show(double from, double to, bool justStarted, bool silent);

    private protected virtual void KillChildren()
    {
    }

    private static EngineObject? LifeOf(object? target) => target switch
    {
        EngineObject o => o,
        Transform t => t.SceneObject,
        _ => null,
    };

    /// <summary>Engine objects match by identity (a destroyed one equals null); a transform stands for its object.</summary>
    private static bool SameTarget(object? mine, object wanted)
    {
        object? a = mine is Transform ta ? ta.SceneObject : mine;
        object b = wanted is Transform tb ? tb.SceneObject : wanted;
        return ReferenceEquals(a, b) || (a is not EngineObject && Equals(a, b));
    }

    private void MoveWithinTimeline(double from, double to, bool silent)
    {
        bool justStarted = false;
        if (!_started)
        {
            if (to < _delay)
            {
                return;
            }

            _started = true;
            justStarted = true;
            OnStarting();
            if (!silent)
            {
                Raise(Started, "started");
            }

            if (_killed)
            {
                return;
            }
        }

        Show(justStarted ? 0 : Math.Max(from - _delay, 0), Math.Max(to - _delay, 0), justStarted, silent);
        if (_killed)
        {
            return;
        }

        double total = TotalLength;
        if (to < total)
        {
            _completedRaised = false;
        }
        else if (!silent && !_completedRaised)
        {
            _completedRaised = true;
            Raise(Completed, "completed");
        }
    }

    private void RunDeferred()
    {
        DeferredAction action = _deferred;
        _deferred = DeferredAction.None;
        switch (action)
        {
            case DeferredAction.Restart:
                Restart();
                break;
            case DeferredAction.CompleteAndKill:
                Kill(complete: true);
                break;
        }
    }

    /// <summary>The end of the timeline, or for an unlimited tween the end of the pass it is in.</summary>
    private double EndOfCurrentRun()
    {
        double total = TotalLength;
        if (!double.IsPositiveInfinity(total))
        {
            return total;
        }

        LoopPosition at = LoopPosition.Locate(_elapsed - _delay, PassLength, _loops);
        return _delay + ((at.Loop + 1) * PassLength);
    }

    private void EnsureNotNested(string what)
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException(
                $"tween {Describe()} is part of a sequence: {what} belongs to the sequence now (set a tween up before adding it)");
        }
    }
}
