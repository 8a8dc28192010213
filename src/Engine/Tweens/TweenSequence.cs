namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens are placed one after another with
/// <see cref="Then(Tween)"/> or at a time with <see cref="At(float, Tween)"/>; a tween added here stops running on its
/// own and follows the sequence (its clock, pauses, loops and kill). Callbacks run when the playhead passes their
/// time, in time order, also when a frame jumps over several of them. Incremental loops replay a sequence like
/// restart loops. The ease of a sequence bends its whole timeline and is linear unless set.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<SequenceEntry> _entries = [];
    private double _appendAt;

    internal TweenSequence(TweenRunner runner)
        : base(runner, Ease.Linear)
    {
    }

    internal override double PassLength
    {
        get
        {
            double length = _appendAt;
            foreach (SequenceEntry entry in _entries)
            {
                length = Math.Max(length, entry.Start + (entry.Tween?.TotalLength ?? 0));
            }

            return length;
        }
    }

    /// <summary>Adds a tween that starts when everything added so far has ended.</summary>
    public TweenSequence Then(Tween tween) => Place(PassLength, tween);

    /// <summary>Adds a tween that starts <paramref name="time"/> seconds into the sequence, beside what is there.</summary>
    public TweenSequence At(float time, Tween tween) => Place(CheckTime(time, nameof(time)), tween);

    /// <summary>Adds a callback at the current end of the sequence.</summary>
    public TweenSequence Then(Action callback) => Place(PassLength, callback);

    public TweenSequence At(float time, Action callback) => Place(CheckTime(time, nameof(time)), callback);

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end: what is added next starts after it.</summary>
    public TweenSequence ThenWait(float seconds)
    {
        _appendAt = PassLength + CheckTime(seconds, nameof(seconds));
        return this;
    }

    internal override void Rewind()
    {
        RewindChildren();
        base.Rewind();
    }

    internal override void Revive()
    {
        base.Revive();
        foreach (SequenceEntry entry in _entries)
        {
            entry.Tween?.Revive();
        }
    }

    internal override int KillMatching(object target, bool complete)
    {
        int killed = base.KillMatching(target, complete);
        if (killed > 0 || IsKilled)
        {
            return killed;
        }

        for (int i = 0; i < _entries.Count; i++)
        {
            killed += _entries[i].Tween?.KillMatching(target, complete) ?? 0;
        }

        return killed;
    }

    private protected override void KillChildren()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.Kill();
        }
    }

    /// <summary>
    /// Walks the playhead pass by pass. A restart pass begins by rewinding the tweens (callbacks at its start run
    /// again); a yoyo pass turns around where the previous one ended, so nothing runs twice at the turn.
    /// </summary>
    private protected override void Show(double from, double to, bool justStarted, bool silent)
    {
        double pass = PassLength;
        if (pass <= 0)
        {
            Segment(0, 0, 0, 0, justStarted, silent);
            return;
        }

        bool restarts = LoopMode != LoopMode.Yoyo;
        LoopPosition start = LoopPosition.Locate(from, pass, Loops);
        LoopPosition end = LoopPosition.Locate(to, pass, Loops);
        if (to >= from)
        {
            for (long loop = start.Loop; loop <= end.Loop && !IsKilled; loop++)
            {
                bool newPass = loop > start.Loop;
                if (newPass && restarts)
                {
                    RewindChildren();
                }

                double a = newPass ? 0 : start.Time;
                double b = loop == end.Loop ? end.Time : pass;
                Segment(loop, pass, a, b, newPass ? restarts : justStarted, silent);
            }

            return;
        }

        for (long loop = start.Loop; loop >= end.Loop && !IsKilled; loop--)
        {
            bool newPass = loop < start.Loop;
            if (newPass && restarts)
            {
                FastForwardChildren(pass);
            }

            double a = newPass ? pass : start.Time;
            double b = loop == end.Loop ? end.Time : 0;
            Segment(loop, pass, a, b, includeStart: false, silent);
        }
    }

    private static double CheckTime(float seconds, string name)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(name, seconds, "a time in a sequence must be 0 or more seconds");
        }

        return seconds;
    }

    private static bool Passes(double time, double a, double b, bool includeStart)
    {
        if (time == a)
        {
            return includeStart;
        }

        return a < b ? time > a && time <= b : time < a && time >= b;
    }

    private TweenSequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.IsKilled)
        {
            throw new ArgumentException($"tween {tween.Describe()} was killed and cannot join a sequence", nameof(tween));
        }

        if (tween.Parent is not null)
        {
            throw new ArgumentException($"tween {tween.Describe()} is already part of a sequence", nameof(tween));
        }

        for (Tween? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, tween))
            {
                throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
            }
        }

        if (double.IsPositiveInfinity(tween.TotalLength))
        {
            throw new ArgumentException($"tween {tween.Describe()} loops forever and would never let the sequence go on", nameof(tween));
        }

        tween.Rewind();
        tween.Parent = this;
        Insert(new SequenceEntry(start, tween, null));
        return this;
    }

    private TweenSequence Place(double start, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Insert(new SequenceEntry(start, null, callback));
        return this;
    }

    /// <summary>Keeps entries ordered by start time; equal times keep the order they were added in.</summary>
    private void Insert(SequenceEntry entry)
    {
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > entry.Start)
        {
            index--;
        }

        _entries.Insert(index, entry);
    }

    /// <summary>Plays one stretch of a single pass, from local time a to b, in the direction the playhead moves.</summary>
    private void Segment(long loop, double pass, double a, double b, bool includeStart, bool silent)
    {
        double headA = Playhead(loop, pass, a);
        double headB = Playhead(loop, pass, b);
        if (headB >= headA)
        {
            for (int i = 0; i < _entries.Count && !IsKilled; i++)
            {
                Visit(_entries[i], headA, headB, includeStart, silent);
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                Visit(_entries[i], headA, headB, includeStart, silent);
            }
        }
    }

    /// <summary>The sequence time shown at local time <paramref name="time"/> of a pass: turned for yoyo, eased.</summary>
    private double Playhead(long loop, double pass, double time)
    {
        if (pass <= 0)
        {
            return 0;
        }

        double progress = time / pass;
        if (new LoopPosition(loop, time).IsReversed(LoopMode))
        {
            progress = 1 - progress;
        }

        // Linear stays in double so callback times placed by addition are hit exactly.
        double eased = Ease == Ease.Linear ? progress : Eases.Evaluate(Ease, (float)progress);
        return Math.Clamp(eased * pass, 0, pass);
    }

    private void Visit(SequenceEntry entry, double headA, double headB, bool includeStart, bool silent)
    {
        if (entry.Callback is { } callback)
        {
            if (!silent && Passes(entry.Start, headA, headB, includeStart))
            {
                Raise(callback, "sequence");
            }

            return;
        }

        ShowChild(entry.Tween!, entry.Start, headB, silent);
    }

    private void ShowChild(Tween child, double start, double head, bool silent)
    {
        if (child.IsKilled)
        {
            return;
        }

        if (child.TargetGone)
        {
            child.Kill();
            return;
        }

        double local = Math.Clamp(head - start, 0, child.TotalLength);
        if (child.Touched ? local == child.Position : head < start)
        {
            return;
        }

        child.MoveTo(local, silent);
    }

    /// <summary>Going backwards over a restart turn: the tweens jump to the end of the earlier pass, quietly.</summary>
    private void FastForwardChildren(double head)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (_entries[i].Tween is { } child)
            {
                ShowChild(child, _entries[i].Start, head, silent: true);
            }
        }
    }

    /// <summary>Latest first, so where tweens share a value the earliest one's start is what remains.</summary>
    private void RewindChildren()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { IsKilled: false } child)
            {
                child.Rewind();
            }
        }
    }
}
