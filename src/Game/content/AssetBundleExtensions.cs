using mfw.Extension;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Core;

namespace mfw;

/// <summary>
/// Turns a bundle operation into an awaitable task: it looks once per frame (waiting the duration of the last
/// frame between looks) and completes on the main thread when the operation is done.
/// </summary>
public static class AssetBundleExtensions
{
    public static async Task AsTask(this BundleOpenOperation operation)
    {
        while (!operation.IsDone)
        {
            await LastFrame();
        }
    }

    public static async Task AsTask(this BundleAssetRequest request)
    {
        while (!request.IsDone)
        {
            await LastFrame();
        }
    }

    /// <summary>Sends the request; after every wait (not before the first, not after completion) the callback sees it.</summary>
    public static async Task AsTask(this BundleRequest request, Action<BundleRequest>? onWait)
    {
        request.Send();
        while (!request.IsDone)
        {
            await LastFrame();
            if (!request.IsDone)
            {
                onWait?.Invoke(request);
            }
        }
    }

    private static TimeSpan LastFrameSpan() => TimeSpan.FromSeconds(Time.UnscaledDeltaTime);

    private static async Task LastFrame() => await LastFrameSpan();
}
