/*
 * Turns a label into placed characters and draws them as textured quads from glyph atlases. Draw
 * picks an atlas, asks it for all characters needed, refreshes it, and only then runs Layout,
 * which fills placed and lineWidths, and DrawPlaced, which reads them. Layout works in screen
 * pixels from the left of each line, and alignment is added while drawing. Both lists are
 * overwritten by each Draw, so calls must not overlap.
 */
using System.Numerics;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Lays out and draws label text: runs of colours, line breaks at '\n' and (when wrapping) at the last space
/// that fits or, in text without spaces such as Japanese, before the character that does not fit. Sizes are
/// drawn from the nearest larger atlas, so text stays sharp at every scale without an atlas per size.
/// A character the font lacks draws as an empty box.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const float LineSpacing = 1.2f;

    private static readonly int[] s_atlasSizes = [12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128];

    /// <summary>
    /// Stays null when the font could not be read; Draw then returns at once, so AtlasFor can count
    /// on it being set.
    /// </summary>
    private readonly byte[]? fontFile;
    private readonly string fileType = ".otf";
    private readonly GlyphAtlas?[] atlases = new GlyphAtlas?[s_atlasSizes.Length];
    private readonly List<Placed> placed = [];
    private readonly List<float> lineWidths = [];

    public TextRenderer(string fontPath)
    {
        try
        {
            fontFile = File.ReadAllBytes(fontPath);
            fileType = Path.GetExtension(fontPath).ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"UI font '{fontPath}' could not be read ({e.Message}); labels will not show");
        }
    }

    /// <summary>Atlas rebuilds so far, over all sizes.</summary>
    public int AtlasBuilds
    {
        get
        {
            int builds = 0;
            foreach (GlyphAtlas? atlas in atlases)
            {
                builds += atlas?.Builds ?? 0;
            }

            return builds;
        }
    }

    public void Draw(Label label, Rect2D area, float pixelSize, float alpha)
    {
        if (fontFile is null || pixelSize < 1f)
        {
            return;
        }

        GlyphAtlas atlas = AtlasFor(pixelSize);
        string text = label.Text;
        IReadOnlyList<TextRun> runs = label.Runs;
        // Characters must be requested before Refresh, and Refresh must run before Layout, because
        // Layout takes its advances from the atlas.
        WantAll(text, runs, atlas);
        atlas.Refresh();

        // Size 18 uses the 20 atlas at scale 0.9. Above 128 the largest atlas is enlarged, so 192
        // is drawn at scale 1.5.
        float scale = pixelSize / atlas.PixelSize;
        Layout(text, runs, label, atlas, scale, area.Width, alpha);
        DrawPlaced(atlas, scale, area, pixelSize * LineSpacing, label.Alignment);
    }

    public void Dispose()
    {
        foreach (GlyphAtlas? atlas in atlases)
        {
            atlas?.Dispose();
        }
    }

    private GlyphAtlas AtlasFor(float pixelSize)
    {
        int slot = s_atlasSizes.Length - 1;
        for (int i = 0; i < s_atlasSizes.Length; i++)
        {
            if (s_atlasSizes[i] >= pixelSize)
            {
                slot = i;
                break;
            }
        }

        // An atlas is made the first time its size is needed and kept until Dispose.
        return atlases[slot] ??= new GlyphAtlas(fontFile!, fileType, s_atlasSizes[slot]);
    }

    /// <summary>The character at <paramref name="i"/>, joining a surrogate pair; moves <paramref name="i"/> past it.</summary>
    private static int NextCodepoint(string text, ref int i, int end)
    {
        int cp = text[i];
        // A lone surrogate is returned as it stands. The pair must lie within end, so one split
        // between two runs is read as two separate halves. The index moves on by at least one,
        // which the callers' loops, having no step of their own, depend on.
        if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }

        i++;
        return cp;
    }

    private static void WantAll(string text, IReadOnlyList<TextRun> runs, GlyphAtlas atlas)
    {
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end;)
            {
                atlas.Want(NextCodepoint(text, ref i, end));
            }
        }
    }

    private void Layout(string text, IReadOnlyList<TextRun> runs, Label label, GlyphAtlas atlas, float scale, float width, float alpha)
    {
        placed.Clear();
        float boxAdvance = atlas.PixelSize * 0.6f * scale;
        int line = 0;
        float x = 0f;
        // lineStart and lastSpace are indexes into placed, not into the text, so a line or word
        // can span several runs. lastSpace is -1 while the current line has no space.
        int lineStart = 0;
        int lastSpace = -1;
        for (int r = 0; r < runs.Count; r++)
        {
            TextRun run = runs[r];
            Rendering.Color c = run.Color ?? label.Color;
            RlColor color = c.WithAlpha(c.A * alpha).ToRaylib();
            int end = run.Start + run.Length;
            for (int i = run.Start; i < end;)
            {
                int cp = NextCodepoint(text, ref i, end);
                if (cp == '\n')
                {
                    line++;
                    x = 0f;
                    lineStart = placed.Count;
                    lastSpace = -1;
                    continue;
                }

                float advance = atlas.TryGet(cp, out GlyphInfo glyph, out Rectangle source, out _)
                    ? (glyph.AdvanceX > 0 ? glyph.AdvanceX : source.Width) * scale
                    : boxAdvance;
                // A space never starts a new line but may hang over the edge, and a line's first
                // character stays even if it is too wide, so a very narrow area still takes one
                // character per line.
                if (label.Wrap && x + advance > width && placed.Count > lineStart && cp != ' ')
                {
                    line++;
                    if (lastSpace >= lineStart)
                    {
                        // Moves the unfinished word down. With advances of 10 and width 50, "ab
                        // cdef" overflows at e: the space ends at 30, so c and d move from 30 and
                        // 40 to 0 and 10, and e follows at 20. The space stays on the old line.
                        float shift = placed[lastSpace].X + placed[lastSpace].Advance;
                        for (int k = lastSpace + 1; k < placed.Count; k++)
                        {
                            placed[k] = placed[k] with { X = placed[k].X - shift, Line = line };
                        }

                        x -= shift;
                    }
                    else
                    {
                        x = 0f;
                    }

                    // Must be read before lastSpace is reset, as it decides whether the new line
                    // starts with the moved word or with the character about to be added.
                    lineStart = lastSpace >= lineStart ? lastSpace + 1 : placed.Count;
                    lastSpace = -1;
                }

                if (cp == ' ')
                {
                    lastSpace = placed.Count;
                }

                placed.Add(new Placed(cp, x, advance, line, color));
                x += advance;
            }
        }

        lineWidths.Clear();
        for (int i = 0; i < placed.Count; i++)
        {
            Placed p = placed[i];
            while (lineWidths.Count <= p.Line)
            {
                lineWidths.Add(0f);
            }

            // Spaces are left out of the width, so trailing ones do not push centred or
            // right-aligned text aside.
            if (p.Codepoint != ' ')
            {
                lineWidths[p.Line] = Math.Max(lineWidths[p.Line], p.X + p.Advance);
            }
        }

        // Lines with nothing placed still count: "a\n" gives two lines, which matters for the
        // block's height.
        while (lineWidths.Count <= line)
        {
            lineWidths.Add(0f);
        }
    }

    private void DrawPlaced(GlyphAtlas atlas, float scale, Rect2D area, float lineHeight, TextAlignment alignment)
    {
        // y grows upwards, so top is the upper edge of the first line. With area.Y 100, height 60
        // and a block of 40, it is 160 for top, 140 for bottom and 150 for middle alignment.
        float blockHeight = lineWidths.Count * lineHeight;
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => area.Y + area.Height,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => area.Y + blockHeight,
            _ => area.Y + ((area.Height + blockHeight) * 0.5f),
        };
        float horizontal = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
            TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => 1f,
            _ => 0.5f,
        };
        float padding = atlas.Padding;
        foreach (Placed p in placed)
        {
            if (p.Codepoint == ' ')
            {
                continue;
            }

            float left = area.X + ((area.Width - lineWidths[p.Line]) * horizontal) + p.X;
            float lineTop = top - (p.Line * lineHeight);
            if (atlas.TryGet(p.Codepoint, out GlyphInfo glyph, out Rectangle source, out bool drawable) && drawable)
            {
                // The quad takes in the atlas margin around the glyph and is shifted by the same
                // padding, so the glyph itself stays where its offsets put it.
                var padded = new Rectangle(source.X - padding, source.Y - padding, source.Width + (2 * padding), source.Height + (2 * padding));
                float x0 = left + ((glyph.OffsetX - padding) * scale);
                float y1 = lineTop - ((glyph.OffsetY - padding) * scale);
                Quads.Textured(atlas.Texture, padded, new Vector2(x0, y1 - (padded.Height * scale)), new Vector2(x0 + (padded.Width * scale), y1), p.Color);
            }
            else if (!char.IsWhiteSpace((char)Math.Min(p.Codepoint, char.MaxValue)))
            {
                // This equals the requested pixel size. The box fills the middle 70 percent of the
                // advance and of the height, with a border of at least one pixel.
                float size = atlas.PixelSize * scale;
                var min = new Vector2(left + (p.Advance * 0.15f), lineTop - (size * 0.85f));
                var max = new Vector2(left + (p.Advance * 0.85f), lineTop - (size * 0.15f));
                Quads.Outline(min, max, Math.Max(1f, size * 0.06f), p.Color);
            }
        }
    }

    private readonly record struct Placed(int Codepoint, float X, float Advance, int Line, RlColor Color);
}
