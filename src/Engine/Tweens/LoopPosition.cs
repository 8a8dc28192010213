namespace QuokkaHops.Engine.Tweens;

/// <summary>
/// Where a tween stands after its delay: which pass (loop) it is in and how far into that pass.
/// A time exactly on a boundary between passes belongs to the end of the earlier pass, so a pass that ends
/// on a frame is shown at its end before the next one starts.
/// </summary>
internal readonly record struct LoopPosition(long Loop, double Time)
{
    /// <param name="time">Time since the delay ended.</param>
    /// <param name="passLength">Length of one pass, above 0.</param>
    /// <param name="loops">Number of passes, or -1 for unlimited.</param>
    public static LoopPosition Locate(double time, double passLength, int loops)
    {
        if (time <= 0)
        {
            return new LoopPosition(0, 0);
        }

        if (loops > 0 && time >= passLength * loops)
        {
            return new LoopPosition(loops - 1, passLength);
        }

        long loop = (long)Math.Ceiling(time / passLength) - 1;
        return new LoopPosition(loop, Math.Min(time - (loop * passLength), passLength));
    }

    /// <summary>True when this pass plays backwards.</summary>
    public bool IsReversed(LoopMode mode) => mode == LoopMode.Yoyo && (Loop & 1) == 1;
}
