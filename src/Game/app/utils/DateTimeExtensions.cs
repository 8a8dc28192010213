namespace mfw.Extension;

public static class DateTimeExtensions
{
    /// <summary>Milliseconds since 1970-01-01 00:00:00 UTC of the value converted to UTC.</summary>
    public static double toUtcTotalMillisec(this DateTime value) =>
        (value.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;
}
