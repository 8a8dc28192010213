/*
 * Builds bundle bytes in memory for the tests by way of BundleWriter. Textures packs five small
 * assets, two of which refer to others in the same bundle, and calls Png and Wav to encode its
 * picture and its sound. Large packs a single block of noise for the tests that cut, stall or
 * resume a transfer. The noise comes from a fixed seed, so equal arguments give the writer equal
 * data.
 */
using System.Text;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Rendering;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>Small real bundles: a PNG, a WAV, a text, a template that uses the PNG, and a scene.</summary>
internal static class BundleFixtures
{
    /// <summary>
    /// Refers to its assets by bare name, "wobbert" and "notes", where Scene gives the path
    /// "sprites/wobbert.png", so both forms of reference are packed.
    /// </summary>
    public const string Template = """
        { "name": "Badge", "components": [ { "type": "SpriteHolder", "fields": { "Picture": { "asset": "wobbert" }, "Tint": { "asset": "notes" } } } ] }
        """;

    public const string Scene = """
        { "objects": [ { "name": "FromBundle", "components": [ { "type": "SpriteHolder", "fields": { "Picture": { "asset": "sprites/wobbert.png" } } } ],
            "children": [ { "template": "badge", "name": "PlacedBadge" } ] } ] }
        """;

    public static byte[] Textures(string name = "textures", int seed = 1)
    {
        var writer = new BundleWriter(name);
        // The seed ends up in the picture's red channel and in the notes text ("hello 1"), so
        // another seed changes the content under the same asset names.
        writer.Add(BundleAssetKind.Texture, "sprites/wobbert.png", Png(2, 3, (byte)seed));
        writer.Add(BundleAssetKind.Clip, "sounds/beep.wav", Wav(200));
        writer.Add(BundleAssetKind.Text, "data/notes.txt", Encoding.UTF8.GetBytes("hello " + seed));
        writer.Add(BundleAssetKind.Template, "prefabs/badge.json", Encoding.UTF8.GetBytes(Template));
        writer.Add(BundleAssetKind.Scene, "scenes/bundled.json", Encoding.UTF8.GetBytes(Scene));
        return writer.ToBytes();
    }

    /// <summary>A bundle of <paramref name="size"/> bytes of stored noise, big enough to see a transfer in parts.</summary>
    public static byte[] Large(int size, string name = "large")
    {
        var writer = new BundleWriter(name);
        var noise = new byte[size];
        new Random(7).NextBytes(noise);
        writer.Add(BundleAssetKind.Text, "noise.bin", noise, store: true);
        return writer.ToBytes();
    }

    public static byte[] Png(int width, int height, byte shade)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Four bytes per pixel, row after row: with a width of 2, the pixel at x 1, y 2
                // starts at ((2 * 2) + 1) * 4 = 20.
                int at = ((y * width) + x) * 4;
                (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]) = (shade, (byte)(x * 40), (byte)(y * 40), 255);
            }
        }

        return PngFile.Write(width, height, rgba);
    }

    public static byte[] Wav(int frames)
    {
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own eight leading bytes: 36 bytes of remaining header plus
        // two per frame, so 200 frames give 436.
        w.Write(36 + (frames * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(44100);
        w.Write(44100 * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++)
        {
            w.Write((short)(Math.Sin(i * 0.1) * 8000));
        }

        w.Flush();
        return wav.ToArray();
    }
}
