/*
 * Checks that damage in a downloaded bundle is found, whether it lies in an entry, in the
 * archive's directory or in a part kept from an earlier attempt. The tests build a bundle, alter
 * it with Flipped or cut it short, serve it through a LoopbackServer and look at the error, the
 * cache and the partial folder. Noise is repeatable and stored uncompressed, so a test can find an
 * entry inside the archive by searching for its first bytes. ForwardOnly makes the writer produce
 * the other archive layout, with sizes after the data.
 */
using System.Text;
using QuokkaHops.Engine.Bundles;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Tests.CoreTests;

namespace QuokkaHops.Engine.Tests.BundleTests;

/// <summary>A download is checked entry by entry as it arrives, the part kept from an earlier attempt included.</summary>
public sealed class StreamedCheckTests : IDisposable
{
    /// <summary>
    /// At 256 KiB an entry is large enough for the first to fit whole into half of a three-entry
    /// bundle.
    /// </summary>
    private const int EntrySize = 256 * 1024;
    private static readonly ContentHash V1 = ContentHash.Parse("1");

    private readonly TestWorld _world = new();
    private readonly LoopbackServer _server = new();

    public StreamedCheckTests()
    {
        _world.WriteScene("start", """{ "objects": [] }""").Start();
        _world.RunUntil(() => Bundles.Cache.IsReady);
    }

    private BundleSystem Bundles => _world.Runtime.Bundles;

    private string Url => _server.Url("three.bundle");

    public void Dispose()
    {
        _world.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Each text names the test case and also selects the damage and the expected message below, so
    /// a changed wording has to be changed there too.
    /// </summary>
    public static TheoryData<string> Damages() => ["the middle entry's data", "the central directory", "the end record, cut off"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_download_is_refused_and_nothing_is_cached(string damage)
    {
        byte[] bundle = ThreeEntries();
        // The first case flips a byte halfway into the second entry. The next takes the last
        // occurrence of the name, which is in the central directory, goes back over the 46 fixed
        // bytes before it and on by 16 to the stored checksum. The default drops the 22 bytes of
        // an end record without a comment.
        byte[] served = damage switch
        {
            "the middle entry's data" => Flipped(bundle, bundle.AsSpan().IndexOf(Noise(2).AsSpan(0, 64)) + EntrySize / 2),
            "the central directory" => Flipped(bundle, bundle.AsSpan().LastIndexOf("assets/b.bin"u8) - 46 + 16),
            _ => bundle[..^22],
        };
        _server.Serve("three.bundle", served);

        BundleRequest failed = Run(Bundles.GetVersioned(Url, V1));

        Assert.True(failed.IsNetworkError);
        // Damaged data is reported with the entry's name, while a broken directory or a missing
        // end record makes the whole file no bundle.
        Assert.Contains(damage == "the middle entry's data" ? "'assets/b.bin' is damaged" : "is not a bundle", failed.Error, StringComparison.Ordinal);
        Assert.Null(failed.Bundle);
        Assert.False(Bundles.Cache.IsCached(Url, V1));
        // A refused download leaves no partial file either, so a later request cannot continue
        // from damaged bytes.
        Assert.Empty(Directory.GetFiles(Bundles.Cache.PartialFolder));
    }

    [Fact]
    public void Damage_is_seen_while_the_transfer_still_runs()
    {
        // The server sends half the file and then nothing: only a check that follows the bytes can end this request
        // (the stall time is far beyond the wait of the test).
        byte[] bundle = ThreeEntries();
        // The flipped byte is near the start of "a". Half of the file is about 384 KiB, so all 256
        // KiB of that entry arrive before the server falls silent and its checksum can be
        // compared.
        _server.Serve("three.bundle", Flipped(bundle, bundle.AsSpan().IndexOf(Noise(1).AsSpan(0, 64)) + 10));
        _server.SetFault("three.bundle", Fault.Stall);
        Bundles.StallTimeout = TimeSpan.FromMinutes(10);

        BundleRequest failed = Run(Bundles.GetVersioned(Url, V1));

        Assert.True(failed.IsNetworkError);
        Assert.Contains("'assets/a.bin' is damaged", failed.Error, StringComparison.Ordinal);
        Assert.False(Bundles.Cache.IsCached(Url, V1));
    }

    [Fact]
    public void A_resumed_download_whose_kept_part_is_damaged_starts_again_from_the_first_byte()
    {
        byte[] bundle = ThreeEntries();
        _server.Serve("three.bundle", bundle);
        _server.SetFault("three.bundle", Fault.ResetMidBody);
        Assert.True(Run(Bundles.GetVersioned(Url, V1)).IsNetworkError);
        // Expects exactly one kept part and returns its path.
        string kept = Assert.Single(Directory.GetFiles(Bundles.Cache.PartialFolder, "*.part"));
        byte[] part = File.ReadAllBytes(kept);
        // The flip keeps the part's length, so the next request still asks for the rest by range
        // and the damage shows only when the content is checked.
        File.WriteAllBytes(kept, Flipped(part, part.AsSpan().IndexOf(Noise(1).AsSpan(0, 64)) + 100));

        _server.SetFault("three.bundle", Fault.None);
        BundleRequest again = Run(Bundles.GetVersioned(Url, V1));

        Assert.Null(again.Error);
        // The status is that of the second, full answer. The log shows both requests: the one
        // before last asked for a range, the last one for the whole file.
        Assert.Equal(200, again.ResponseCode);
        Assert.Matches(@"range=bytes=\d+-", _server.Requests[^2]);
        Assert.Equal("GET /three.bundle", _server.Requests[^1]);
        Assert.Contains(Log.Ring.Snapshot(), e => e.Message.Contains("starting again from the first byte", StringComparison.Ordinal));
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(Bundles.Cache.Folder, Bundles.Cache.GetCachedVersions("three")[0].Path)));
        Assert.NotNull(again.Bundle!.LoadAsset("b"));
    }

    /// <summary>
    /// The undamaged row guards against refusing a valid archive just because it has this layout.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_archive_with_sizes_after_the_data_is_checked_whole_after_the_last_byte(bool damaged)
    {
        // Written to a stream that cannot seek, the ZIP keeps each entry's sizes after its data: a streamed read
        // cannot tell where stored data ends, so the whole file is checked once it is in.
        var writer = new BundleWriter("three");
        writer.Add(BundleAssetKind.Text, "notes.txt", Encoding.UTF8.GetBytes("hello"));
        writer.Add(BundleAssetKind.Text, "noise.bin", Noise(1), store: true);
        using var buffer = new MemoryStream();
        // ForwardOnly reports that it cannot seek, so the writer cannot go back to fill in an
        // entry's sizes and puts them after the data.
        writer.Write(new ForwardOnly(buffer));
        byte[] bundle = buffer.ToArray();
        _server.Serve("three.bundle", damaged ? Flipped(bundle, bundle.AsSpan().IndexOf(Noise(1).AsSpan(0, 64)) + 10) : bundle);

        BundleRequest request = Run(Bundles.GetVersioned(Url, V1));

        Assert.Equal(damaged, request.IsNetworkError);
        Assert.Equal(!damaged, Bundles.Cache.IsCached(Url, V1));
        if (damaged)
        {
            Assert.Contains("'assets/noise.bin' is damaged", request.Error, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal("hello", request.Bundle!.LoadAsset<TextAsset>("notes")!.Text);
        }
    }

    /// <summary>
    /// Runs frames until the request is done, whether it succeeded or failed, and returns it for
    /// the assertions.
    /// </summary>
    private BundleRequest Run(BundleRequest request)
    {
        request.Send();
        _world.RunUntil(() => request.IsDone);
        return request;
    }

    /// <summary>A bundle of three stored entries of noise, "a", "b" and "c", each with its own pattern.</summary>
    private static byte[] ThreeEntries()
    {
        var writer = new BundleWriter("three");
        for (int i = 1; i <= 3; i++)
        {
            // Numbers become letters: 1 gives "a.bin", 3 gives "c.bin". The number is also the
            // seed, so Noise(2) recreates the data of "b".
            writer.Add(BundleAssetKind.Text, $"{(char)('a' + i - 1)}.bin", Noise(i), store: true);
        }

        return writer.ToBytes();
    }

    /// <summary>
    /// The same seed gives the same bytes on every call, which lets a test rebuild an entry's data
    /// to search for it.
    /// </summary>
    private static byte[] Noise(int seed)
    {
        var noise = new byte[EntrySize];
        new Random(seed).NextBytes(noise);
        return noise;
    }

    private static byte[] Flipped(byte[] data, int offset)
    {
        Assert.InRange(offset, 0, data.Length - 1);
        byte[] copy = [.. data];
        // Exclusive-or with a value other than zero is sure to change the byte, and working on a
        // copy leaves the caller's array as it was.
        copy[offset] ^= 0x5A;
        return copy;
    }

    /// <summary>Passes writes through to a stream but cannot seek.</summary>
    private sealed class ForwardOnly(Stream inner) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on, so that Position can be read without asking the inner
        /// stream.
        /// </summary>
        private long _written;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => _written;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            _written += count;
        }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
