using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The UI font rasterised at one pixel size, holding only the characters asked for so far. A character seen for
/// the first time marks the atlas stale; the next <see cref="Refresh"/> rebuilds it with every character known,
/// so Japanese and Korean text costs a few hundred glyphs instead of a full CJK atlas.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    private readonly byte[] fontFile;
    private readonly string fileType;
    private readonly HashSet<int> wanted = [];
    private readonly Dictionary<int, int> glyphIndex = [];
    private bool stale = true;
    private Font font;

    public GlyphAtlas(byte[] fontFile, string fileType, int pixelSize)
    {
        this.fontFile = fontFile;
        this.fileType = fileType;
        PixelSize = pixelSize;
        for (int c = 0x20; c < 0x7F; c++)
        {
            wanted.Add(c);
        }
    }

    public int PixelSize { get; }

    public Texture2D Texture => font.Texture;

    public int Padding => font.GlyphPadding;

    /// <summary>How many times the atlas was built: once per batch of new characters, never per frame.</summary>
    public int Builds { get; private set; }

    public void Want(int codepoint)
    {
        if (wanted.Add(codepoint))
        {
            stale = true;
        }
    }

    public void Refresh()
    {
        if (!stale)
        {
            return;
        }

        stale = false;
        int[] codepoints = [.. wanted];
        Font rebuilt = Raylib.LoadFontFromMemory(fileType, fontFile, PixelSize, codepoints, codepoints.Length);
        if (rebuilt.GlyphCount == 0)
        {
            return;
        }

        Unload();
        font = rebuilt;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        glyphIndex.Clear();
        for (int i = 0; i < font.GlyphCount; i++)
        {
            glyphIndex[font.Glyphs[i].Value] = i;
        }

        Builds++;
    }

    /// <summary>The glyph of a character; <paramref name="drawable"/> is false when the font has no picture for it.</summary>
    public bool TryGet(int codepoint, out GlyphInfo glyph, out Rectangle source, out bool drawable)
    {
        if (!glyphIndex.TryGetValue(codepoint, out int index))
        {
            glyph = default;
            source = default;
            drawable = false;
            return false;
        }

        glyph = font.Glyphs[index];
        source = font.Recs[index];
        drawable = glyph.Image.Data is not null && glyph.Image.Width > 0;
        return true;
    }

    public void Dispose() => Unload();

    private void Unload()
    {
        if (font.GlyphCount > 0)
        {
            Raylib.UnloadFont(font);
            font = default;
        }
    }
}
