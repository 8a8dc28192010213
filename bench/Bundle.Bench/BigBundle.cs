using QuokkaHops.Engine.Bundles;

namespace QuokkaHops.Bundle.Bench;

/// <summary>Makes the benchmark's bundle: stored noise (so no compression helps either side) and a small text.</summary>
internal static class BigBundle
{
    public static long Write(string file, int size)
    {
        var noise = new byte[size];
        new Random(64).NextBytes(noise);
        var writer = new BundleWriter("big");
        writer.Add(BundleAssetKind.Text, "noise.bin", noise, store: true);
        writer.Add(BundleAssetKind.Text, "readme.txt", "a benchmark bundle"u8.ToArray());
        writer.WriteFile(file);
        return new FileInfo(file).Length;
    }
}
