using System.Diagnostics;
using System.Globalization;

namespace QuokkaHops.LongRun;

/// <summary>
/// What the frames cost between two checkpoints: wall time spent in the frames themselves (not in the checkpoint's
/// own looking), the bytes they allocated on the frame loop's thread, and the live heap after a full collection.
/// </summary>
internal sealed class FrameMeter(double frameSeconds)
{
    private long _ticks;
    private long _allocated;
    private int _frames;
    private long _startTicks;
    private long _startAllocated;

    public void Begin()
    {
        _startAllocated = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        _ticks += Stopwatch.GetTimestamp() - _startTicks;
        _allocated += GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        _frames++;
    }

    /// <summary>Mean microseconds of one frame since the last checkpoint.</summary>
    public string MicrosecondsPerFrame() => Format(_frames == 0 ? 0 : _ticks * 1e6 / Stopwatch.Frequency / _frames, "0.0");

    /// <summary>Game time over the wall time of the frames since the last checkpoint: how many times real time.</summary>
    public string TimesRealTime() => Format(_ticks == 0 ? 0 : _frames * frameSeconds / ((double)_ticks / Stopwatch.Frequency), "0");

    public string BytesPerFrame() => Format(_frames == 0 ? 0 : (double)_allocated / _frames, "0.0");

    /// <summary>The live heap after a full collection, in megabytes.</summary>
    public static string LiveHeapMegabytes() => Format(GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0), "0.0");

    /// <summary>Starts the next stretch between checkpoints.</summary>
    public void Reset()
    {
        _ticks = 0;
        _allocated = 0;
        _frames = 0;
    }

    private static string Format(double value, string format) => value.ToString(format, CultureInfo.InvariantCulture);
}
