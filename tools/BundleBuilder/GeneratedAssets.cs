using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.BundleBuilder;

/// <summary>
/// Assets the builder makes from a few numbers instead of reading them, so the repository holds the recipe and
/// not the bytes. Integer arithmetic only: the same seed gives the same bytes on every machine.
/// </summary>
internal static class GeneratedAssets
{
    public static byte[] Make(string recipe, int seed, int size) => recipe switch
    {
        "wobbert" => PngFile.Write(size, size, Wobbert(size)),
        "badge" => PngFile.Write(size, size, Badge(size)),
        "wind" => Wind(seed, size),
        _ => throw new InvalidDataException($"no recipe \"{recipe}\" (known: wobbert, badge, wind)"),
    };

    /// <summary>Wobbert: a round orange creature with two eyes and a smile, on a clear background.</summary>
    private static byte[] Wobbert(int n)
    {
        var px = new byte[n * n * 4];
        int c = n / 2;
        int r = n * 7 / 16;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int dx = x - c;
                int dy = (y - c) * 10 / 9;
                int d2 = (dx * dx) + (dy * dy);
                if (d2 > r * r)
                {
                    continue;
                }

                (byte R, byte G, byte B) colour = d2 > (r - (n / 24)) * (r - (n / 24)) ? ((byte)120, (byte)60, (byte)20) : ((byte)245, (byte)150, (byte)60);
                int eyeY = c - (n / 8);
                foreach (int eyeX in new[] { c - (n / 6), c + (n / 6) })
                {
                    int ex = x - eyeX;
                    int ey = y - eyeY;
                    if ((ex * ex) + (ey * ey) <= (n / 12) * (n / 12))
                    {
                        colour = (ex * ex) + (ey * ey) <= (n / 24) * (n / 24) ? ((byte)30, (byte)20, (byte)20) : ((byte)255, (byte)255, (byte)255);
                    }
                }

                int sy = y - (c + (n / 10));
                if (sy >= 0 && sy <= n / 24 + 1 && Math.Abs(dx) < n / 6 - (sy * 2))
                {
                    colour = (120, 40, 30);
                }

                int i = ((y * n) + x) * 4;
                px[i] = colour.R;
                px[i + 1] = colour.G;
                px[i + 2] = colour.B;
                px[i + 3] = 255;
            }
        }

        return px;
    }

    /// <summary>A round badge with a ring, for the shipped UI bundle.</summary>
    private static byte[] Badge(int n)
    {
        var px = new byte[n * n * 4];
        int c = n / 2;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                int d2 = ((x - c) * (x - c)) + ((y - c) * (y - c));
                int r = n / 2 - 1;
                if (d2 > r * r)
                {
                    continue;
                }

                bool ring = d2 > (r - (n / 8)) * (r - (n / 8));
                int i = ((y * n) + x) * 4;
                px[i] = ring ? (byte)250 : (byte)70;
                px[i + 1] = ring ? (byte)200 : (byte)130;
                px[i + 2] = ring ? (byte)60 : (byte)200;
                px[i + 3] = 255;
            }
        }

        return px;
    }

    /// <summary>
    /// A mono 16-bit, 44.1 kHz WAV of wind: brown noise from a seeded xorshift generator, swelling in slow gusts.
    /// <paramref name="seconds"/> sets its length (one minute is about 5.3 MB).
    /// </summary>
    private static byte[] Wind(int seed, int seconds)
    {
        const int rate = 44100;
        int frames = rate * seconds;
        var wav = new byte[44 + (frames * 2)];
        using (var w = new BinaryWriter(new MemoryStream(wav)))
        {
            w.Write("RIFF"u8);
            w.Write(36 + (frames * 2));
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
        }

        uint state = (uint)seed | 1u;
        int brown = 0;
        long gust = 0;
        long gustTarget = 0;
        for (int i = 0; i < frames; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int white = (int)(state >> 16) - 32768;
            brown += (white - brown) >> 5;
            if (i % (rate / 2) == 0)
            {
                gustTarget = (state % 1024) << 16;
            }

            // Fixed point (16 fraction bits), so the slow glide towards each new gust is not lost to rounding.
            gust += (gustTarget - gust) >> 14;
            int sample = (int)(brown * (256 + (gust >> 16)) >> 9);
            short s = (short)Math.Clamp(sample, short.MinValue, short.MaxValue);
            wav[44 + (i * 2)] = (byte)s;
            wav[45 + (i * 2)] = (byte)(s >> 8);
        }

        return wav;
    }
}
