using System.Globalization;
using QuokkaHops.Engine.Logging;

namespace mfw;

/// <summary>Measures one load from its construction on the local clock and logs it when it took long enough to matter.</summary>
public sealed class TimeChecker
{
    public const float CHECK_MIN_TIME = 0.1f;
    public const float CHECK_WARN_TIME = 1.0f;

    private readonly TimeProvider clock;
    private readonly DateTimeOffset startTime;
    private readonly float checkMinTime;
    private readonly float checkWarnTime;

    public TimeChecker(string typeName, float checkMinTime = CHECK_MIN_TIME, float checkWarnTime = CHECK_WARN_TIME, TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
        this.typeName = typeName;
        this.checkMinTime = checkMinTime;
        this.checkWarnTime = checkWarnTime;
        startTime = this.clock.GetLocalNow();
    }

    public string typeName { get; }

    /// <summary>Seconds measured by the last <see cref="Stop"/>.</summary>
    public double ProcessedTime { get; private set; }

    /// <summary>Seconds since construction (again from the same start on every call); logged at or above either threshold.</summary>
    public double Stop(bool printLog)
    {
        ProcessedTime = (clock.GetLocalNow() - startTime).TotalSeconds;
        if (printLog && (ProcessedTime >= checkWarnTime || ProcessedTime >= checkMinTime))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "time> {0}: {1}s", typeName, ProcessedTime));
        }

        return ProcessedTime;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}s", typeName, ProcessedTime);
}
