using System.Buffers.Binary;

namespace QuokkaHops.Engine.Rendering;

/// <summary>
/// An image for materials, sprites and UI images. It holds either PNG bytes (decoded by the window's renderer
/// when first drawn) or raw RGBA pixels, top row first. Without a window nothing is decoded.
/// </summary>
public sealed class Texture
{
    private Texture(string name, int width, int height, byte[]? png, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Png = png;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The PNG file's bytes, when the texture came from one.</summary>
    public byte[]? Png { get; }

    /// <summary>RGBA, 4 bytes a pixel, top row first, when the texture was made from pixels.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Set when the bundle it came from was unloaded with its assets; the renderer frees its copy.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy() => IsDestroyed = true;

    /// <summary>Reads the size from the PNG header; the pixels are decoded later, where there is a GPU.</summary>
    public static Texture FromPng(string name, byte[] png)
    {
        if (png.Length < 24 || !png.AsSpan(0, 8).SequenceEqual(PngFile.Signature))
        {
            throw new InvalidDataException($"texture '{name}': not a PNG file");
        }

        int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20, 4));
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"texture '{name}': PNG header gives size {width} x {height}");
        }

        return new Texture(name, width, height, png, null);
    }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {rgba.Length} bytes do not make {width} x {height} RGBA pixels");
        }

        return new Texture(name, width, height, null, rgba);
    }
}
