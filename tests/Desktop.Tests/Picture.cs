/*
 * Turns a saved PNG into a managed pixel array that the window tests can question. Load copies the
 * pixels out of raylib's memory and frees that memory, so a Picture needs no disposal and outlives
 * the file. AtScreen flips the engine's upward y to the file's downward rows; Ink reads through
 * it, while DistinctColors scans the array directly.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Desktop.Tests;

/// <summary>A saved screenshot read back as pixels, origin top-left as in the file.</summary>
public sealed unsafe class Picture
{
    private readonly RlColor[] pixels;

    private Picture(int width, int height, RlColor[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, $"'{path}' is not a readable PNG");
        RlColor* colors = Raylib.LoadImageColors(image);
        var copy = new RlColor[image.Width * image.Height];
        // The copy has to come before UnloadImageColors, which frees the memory that colors points
        // to.
        new Span<RlColor>(colors, copy.Length).CopyTo(copy);
        Raylib.UnloadImageColors(colors);
        var picture = new Picture(image.Width, image.Height, copy);
        Raylib.UnloadImage(image);
        return picture;
    }

    /// <summary>The pixel at screen coordinates of the engine (origin bottom-left, y up).</summary>
    public RlColor AtScreen(float x, float y) => pixels[(Math.Clamp(Height - 1 - (int)y, 0, Height - 1) * Width) + Math.Clamp((int)x, 0, Width - 1)];

    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        foreach (RlColor c in pixels)
        {
            // Alpha is left out of the key, so pixels that differ only in opacity count as one
            // colour.
            seen.Add((c.R << 16) | (c.G << 8) | c.B);
        }

        return seen.Count;
    }

    /// <summary>Which pixels of a screen-space box differ clearly from <paramref name="background"/>.</summary>
    public bool[] Ink(int x, int y, int width, int height, RlColor background)
    {
        var ink = new bool[width * height];
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                RlColor c = AtScreen(x + i, y + j);
                // The three channel differences are added up, and the sum must pass 96. Against
                // black, a grey of 32 gives exactly 96 and is not ink; a grey of 33 gives 99 and
                // is.
                int diff = Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B);
                ink[(j * width) + i] = diff > 96;
            }
        }

        return ink;
    }
}
