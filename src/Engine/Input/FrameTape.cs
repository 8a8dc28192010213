using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// What a run was given frame by frame: the real time of each frame, the screen area and the input events, in the
/// order the frames took them. A recording tape on a runtime (<see cref="Core.Runtime.Tape"/>) writes them down as
/// the run goes; a playing tape hands them back in place of the host's, so a run with the same seed repeats
/// exactly whatever host plays it. While a tape plays, live input is dropped; a live Escape asks to stop.
/// The frames' times and screen areas are kept as runs of equal frames (a run on a fixed clock repeats one for
/// hours) and each event with the frame that took it, so a long recording costs its input, not its length.
/// </summary>
public sealed class FrameTape
{
    private readonly List<FrameRun> _runs;
    private readonly List<InputEvent> _events;
    private readonly List<int> _eventFrames;
    private readonly List<InputEvent> _frameEvents = [];
    private int _run;
    private int _playedInRun;
    private int _event;
    private bool _recordingFrameOpen;

    private FrameTape(List<FrameRun> runs, int frameCount, List<InputEvent> events, List<int> eventFrames, bool playing)
    {
        _runs = runs;
        FrameCount = frameCount;
        _events = events;
        _eventFrames = eventFrames;
        IsPlaying = playing;
    }

    public bool IsPlaying { get; }

    /// <summary>Frames on the tape: recorded so far, or to play.</summary>
    public int FrameCount { get; private set; }

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>The first frame's real time and screen area, if the tape has a frame.</summary>
    public TapeFrame? FirstFrame => _runs.Count > 0 ? _runs[0].Frame : null;

    /// <summary>Frames recorded, or played so far.</summary>
    public int Position { get; private set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Ended => IsPlaying && Position >= FrameCount;

    /// <summary>Escape was pressed on the live input while the tape played.</summary>
    public bool StopRequested { get; private set; }

    public static FrameTape Recording() => new([], 0, [], [], playing: false);

    /// <summary>A tape that plays <paramref name="frames"/>, taking their events from <paramref name="events"/> in order.</summary>
    public static FrameTape Playing(IReadOnlyList<TapeFrame> frames, IReadOnlyList<InputEvent> events)
    {
        long needed = 0;
        var runs = new List<FrameRun>();
        var eventFrames = new List<int>(events.Count);
        for (int i = 0; i < frames.Count; i++)
        {
            TapeFrame f = frames[i];
            needed += f.EventCount;
            Append(runs, f);
            for (int e = 0; e < f.EventCount && eventFrames.Count < events.Count; e++)
            {
                eventFrames.Add(i);
            }
        }

        if (needed != events.Count)
        {
            throw new ArgumentException($"the frames take {needed} events but {events.Count} are given", nameof(events));
        }

        return new FrameTape(runs, frames.Count, [.. events], eventFrames, playing: true);
    }

    /// <summary>The frames in order, one by one, each with the number of events it took.</summary>
    public IEnumerable<TapeFrame> EachFrame()
    {
        int frame = 0;
        int next = 0;
        foreach (FrameRun run in _runs)
        {
            for (int i = 0; i < run.Count; i++, frame++)
            {
                int first = next;
                while (next < _eventFrames.Count && _eventFrames[next] == frame)
                {
                    next++;
                }

                yield return run.Frame with { EventCount = next - first };
            }
        }
    }

    /// <summary>
    /// Starts a frame: a recording tape notes its real time and screen area; a playing tape gives the recorded
    /// real time and screen area instead, or false once it has played every frame.
    /// </summary>
    internal bool BeginFrame(ref double realDeltaSeconds)
    {
        if (!IsPlaying)
        {
            Append(_runs, new TapeFrame(realDeltaSeconds, Screen.Width, Screen.Height, 0));
            FrameCount++;
            Position = FrameCount;
            _recordingFrameOpen = true;
            return true;
        }

        if (Position >= FrameCount)
        {
            return false;
        }

        TapeFrame frame = _runs[_run].Frame;
        realDeltaSeconds = frame.Delta;
        Screen.ApplyTapeSize(frame.ScreenWidth, frame.ScreenHeight);
        return true;
    }

    /// <summary>The events this frame applies: the live ones, noted down, or the recorded ones in their place.</summary>
    internal List<InputEvent> TakeFrameInputs(List<InputEvent> live)
    {
        if (!IsPlaying)
        {
            if (_recordingFrameOpen)
            {
                foreach (InputEvent e in live)
                {
                    _events.Add(e);
                    _eventFrames.Add(FrameCount - 1);
                }
            }

            _recordingFrameOpen = false;
            return live;
        }

        foreach (InputEvent e in live)
        {
            StopRequested |= e is { Kind: InputEventKind.KeyDown, Key: Key.Escape };
        }

        _frameEvents.Clear();
        if (Position < FrameCount)
        {
            while (_event < _events.Count && _eventFrames[_event] == Position)
            {
                _frameEvents.Add(_events[_event++]);
            }

            Position++;
            if (++_playedInRun == _runs[_run].Count)
            {
                _run++;
                _playedInRun = 0;
            }
        }

        return _frameEvents;
    }

    private static void Append(List<FrameRun> runs, TapeFrame frame)
    {
        int last = runs.Count - 1;
        if (last >= 0 && SameTimeAndScreen(runs[last].Frame, frame))
        {
            runs[last] = runs[last] with { Count = runs[last].Count + 1 };
            return;
        }

        runs.Add(new FrameRun(frame with { EventCount = 0 }, 1));
    }

    // Bit for bit: a replay must give back the very real time it was given.
    private static bool SameTimeAndScreen(TapeFrame a, TapeFrame b) =>
        BitConverter.DoubleToInt64Bits(a.Delta) == BitConverter.DoubleToInt64Bits(b.Delta)
        && a.ScreenWidth == b.ScreenWidth && a.ScreenHeight == b.ScreenHeight;

    /// <summary><see cref="Count"/> frames in a row with one real time and screen area.</summary>
    private readonly record struct FrameRun(TapeFrame Frame, int Count);
}
