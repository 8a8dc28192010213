using QuokkaHops.Engine.Logging;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Saves the game's picture as PNG. The pixels are read on the main thread (the GPU lives there); encoding and
/// writing happen on the thread pool so the frame loop never waits for the disk.
/// </summary>
internal static class Screenshots
{
    public static string InDataFolder(string dataFolder) =>
        Path.Combine(dataFolder, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");

    /// <summary>
    /// Saves the picture opaque, as the player saw it: see-through UI leaves alpha below 1 in the render target,
    /// which the window shows over black but a PNG would keep as transparency.
    /// </summary>
    public static Task<bool> Save(RenderTexture2D target, string path)
    {
        string fullPath = Path.GetFullPath(path);
        Image image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        return Task.Run(() => Write(image, fullPath));
    }

    private static bool Write(Image image, string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            bool saved = Raylib.ExportImage(image, path);
            if (saved)
            {
                Log.Info($"screenshot saved: {path}");
            }
            else
            {
                Log.Error($"screenshot: could not write '{path}'");
            }

            return saved;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: could not write '{path}': {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
