using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Input;

/// <summary>
/// What a run was given frame by frame: the real time of each frame, the screen area and the input events, in the
/// order the frames took them. A recording tape on a runtime (<see cref="Core.Runtime.Tape"/>) writes them down as
/// the run goes; a playing tape hands them back in place of the host's, so a run with the same seed repeats
/// exactly whatever host plays it. While a tape plays, live input is dropped; a live Escape asks to stop.
/// </summary>
public sealed class FrameTape
{
    private readonly List<TapeFrame> _frames;
    private readonly List<InputEvent> _events;
    private readonly List<InputEvent> _frameEvents = [];
    private int _frame;
    private int _event;
    private int _recordingFrame = -1;

    private FrameTape(List<TapeFrame> frames, List<InputEvent> events, bool playing)
    {
        _frames = frames;
        _events = events;
        IsPlaying = playing;
    }

    public bool IsPlaying { get; }

    public IReadOnlyList<TapeFrame> Frames => _frames;

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Frames recorded, or played so far.</summary>
    public int Position => IsPlaying ? _frame : _frames.Count;

    /// <summary>Every recorded frame has been played.</summary>
    public bool Ended => IsPlaying && _frame >= _frames.Count;

    /// <summary>Escape was pressed on the live input while the tape played.</summary>
    public bool StopRequested { get; private set; }

    public static FrameTape Recording() => new([], [], playing: false);

    /// <summary>A tape that plays <paramref name="frames"/>, taking their events from <paramref name="events"/> in order.</summary>
    public static FrameTape Playing(IReadOnlyList<TapeFrame> frames, IReadOnlyList<InputEvent> events)
    {
        long needed = 0;
        foreach (TapeFrame f in frames)
        {
            needed += f.EventCount;
        }

        if (needed != events.Count)
        {
            throw new ArgumentException($"the frames take {needed} events but {events.Count} are given", nameof(events));
        }

        return new FrameTape([.. frames], [.. events], playing: true);
    }

    /// <summary>
    /// Starts a frame: a recording tape notes its real time and screen area; a playing tape gives the recorded
    /// real time and screen area instead, or false once it has played every frame.
    /// </summary>
    internal bool BeginFrame(ref double realDeltaSeconds)
    {
        if (!IsPlaying)
        {
            _recordingFrame = _frames.Count;
            _frames.Add(new TapeFrame(realDeltaSeconds, Screen.Width, Screen.Height, 0));
            return true;
        }

        if (_frame >= _frames.Count)
        {
            return false;
        }

        TapeFrame frame = _frames[_frame];
        realDeltaSeconds = frame.Delta;
        Screen.ApplyTapeSize(frame.ScreenWidth, frame.ScreenHeight);
        return true;
    }

    /// <summary>The events this frame applies: the live ones, noted down, or the recorded ones in their place.</summary>
    internal List<InputEvent> TakeFrameInputs(List<InputEvent> live)
    {
        if (!IsPlaying)
        {
            if (_recordingFrame >= 0)
            {
                _events.AddRange(live);
                _frames[_recordingFrame] = _frames[_recordingFrame] with { EventCount = live.Count };
                _recordingFrame = -1;
            }

            return live;
        }

        foreach (InputEvent e in live)
        {
            StopRequested |= e is { Kind: InputEventKind.KeyDown, Key: Key.Escape };
        }

        _frameEvents.Clear();
        if (_frame < _frames.Count)
        {
            int count = _frames[_frame].EventCount;
            for (int i = 0; i < count; i++)
            {
                _frameEvents.Add(_events[_event++]);
            }

            _frame++;
        }

        return _frameEvents;
    }
}
