using QuokkaHops.Engine.Logging;
using Raylib_cs;
using EngineTexture = QuokkaHops.Engine.Rendering.Texture;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Engine textures decoded and uploaded on first use; a texture that fails to decode draws white, logged once.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly Dictionary<EngineTexture, Texture2D> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> destroyed = [];

    /// <summary>The native library's 1 x 1 white texture: untextured things draw with it.</summary>
    public static Texture2D White => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }

        if (texture.IsDestroyed)
        {
            return White;
        }

        if (!loaded.TryGetValue(texture, out Texture2D gpu))
        {
            gpu = Upload(texture);
            loaded[texture] = gpu;
        }

        return gpu;
    }

    /// <summary>
    /// Frees the GPU copies of textures destroyed since (their bundle was unloaded with its assets). Called once the
    /// frame's drawing is flushed, so no pending draw still refers to a freed copy.
    /// </summary>
    public void FreeDestroyed()
    {
        foreach (EngineTexture texture in loaded.Keys)
        {
            if (texture.IsDestroyed)
            {
                destroyed.Add(texture);
            }
        }

        foreach (EngineTexture texture in destroyed)
        {
            if (loaded.Remove(texture, out Texture2D gpu) && gpu.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.UnloadTexture(gpu);
            }
        }

        destroyed.Clear();
    }

    public void Dispose()
    {
        foreach (Texture2D gpu in loaded.Values)
        {
            if (gpu.Id != Rlgl.GetTextureIdDefault())
            {
                Raylib.UnloadTexture(gpu);
            }
        }

        loaded.Clear();
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Image image;
        if (texture.Png is byte[] png)
        {
            image = Raylib.LoadImageFromMemory(".png", png);
        }
        else
        {
            byte[] pixels = texture.Pixels!;
            void* copy = Raylib.MemAlloc((uint)pixels.Length);
            pixels.AsSpan().CopyTo(new Span<byte>(copy, pixels.Length));
            image = new Image
            {
                Data = copy,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        if (image.Data is null)
        {
            Log.Error($"texture '{texture.Name}': the PNG data could not be decoded; it draws white");
            return White;
        }

        Texture2D gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        return gpu;
    }
}
