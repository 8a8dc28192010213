using System.Runtime.CompilerServices;
using QuokkaHops.Engine.Core;

namespace mfw.Extension;

public static class AwaitExtensions
{
    /// <summary>Lets code await a time span directly: a real-time delay that resumes on the main thread.</summary>
    public static TaskAwaiter GetAwaiter(this TimeSpan delay) => Runtime.Current.Delays.Delay(delay.TotalSeconds).GetAwaiter();
}
