/*
 * Tests FileDownloader at two levels. Bundle downloads run through game frames against a loopback
 * server and report through static events, which the constructor subscribes to and collects in one
 * list. Extraction, the queue stream and the small helpers are called directly, without a request.
 * The Extract helper plays the network side by feeding a zip in small chunks from another task
 * while DownloadThread reads it.
 */
using System.IO.Compression;
using System.Text;
using mfw;
using QuokkaHops.Engine.Bundles;

namespace QuokkaHops.Game.Tests.Content;

public sealed class FileDownloaderTests : IDisposable
{
    private readonly GameFixture _game = new(openStartScene: false);
    private readonly LoopbackServer _server = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// The delegates are kept in fields because removing a handler needs an equal delegate; a
    /// second lambda with the same text would not match.
    /// </summary>
    private readonly Action<string> _onComplete;
    private readonly Action<string> _onError;

    public FileDownloaderTests()
    {
        _onComplete = url => _events.Add("complete " + url);
        _onError = message => _events.Add("error " + message);
        FileDownloader.OnDownloadComplete += _onComplete;
        FileDownloader.OnDownloadError += _onError;
        _server.Serve("/textures.bundle", Bundle("textures", "wobbert"));
        _server.Serve("/empty.bundle", Bundle("empty"));
    }

    public void Dispose()
    {
        // The events are static and would otherwise go on calling into this instance during later
        // tests.
        FileDownloader.OnDownloadComplete -= _onComplete;
        FileDownloader.OnDownloadError -= _onError;
        _game.Dispose();
        _server.Dispose();
    }

    private void Download(string path, long crc)
    {
        // The event count is taken before the start, so the wait ends on this download's own
        // outcome, be it completion or error.
        int before = _events.Count;
        Assert.True(FileDownloader.DownloadFile(_server.BaseUrl + path, "ignored/", "ignored", crc, FileDownloader.DownloadType.DOWNLOAD, false));
        Assert.True(_game.FramesUntil(() => _events.Count > before));
    }

    [Fact]
    public void A_download_is_cached_by_checksum_appended_to_the_loaded_bundles_and_its_object_removes_itself()
    {
        // The checksum is part of the cache key: the repeated 1234 comes from the cache, while 99
        // forces a second request. That gives three completions and three list entries from two
        // requests.
        Download("textures.bundle", 1234);
        Download("textures.bundle", 1234);
        Download("textures.bundle", 99);

        Assert.Equal(Enumerable.Repeat("complete " + _server.BaseUrl + "textures.bundle", 3), _events);
        Assert.Equal(2, _server.Requests.Count(r => r.Contains("textures.bundle", StringComparison.Ordinal)));
        Assert.Equal(3, allData.inst.all_assetbundle_list!.Count(b => b.Name == "textures"));
        Assert.True(_game.Runtime.Bundles.Cache.IsCachedByName("textures", ContentHash.Parse("1234")));
        Assert.Contains("FDN: CRC : 1234", GameFixture.Lines);
        // The downloader's scene object goes away some frames after completion, so it gets time
        // before the search.
        _game.Frames(100);
        Assert.Null(_game.Runtime.Scenes.FindFirst<FileDownloader>());
    }

    [Fact]
    public void Failures_and_empty_bundles_are_reported_as_they_should()
    {
        _server.Serve("/missing.bundle", "no", 404);
        Download("missing.bundle", 1);
        Download("empty.bundle", 1);

        Assert.StartsWith("error HTTP/1.1 404", _events[0], StringComparison.Ordinal);
        // The flag is True here, where the server answered with 404, and False in the test where
        // no server listens.
        Assert.Contains("FDN: Request Error! :True", GameFixture.Lines);
        Assert.Equal("complete " + _server.BaseUrl + "empty.bundle", _events[1]);
        Assert.Contains("FDN: 번들: empty, 에 값이 없음", GameFixture.Lines);
        // An empty bundle counts as a completed download but is not added to the loaded bundles;
        // the list may still be null at this point.
        Assert.DoesNotContain(allData.inst.all_assetbundle_list ?? [], b => b.Name == "empty");
    }

    [Fact]
    public void Without_subscribers_a_failure_is_logged()
    {
        // Dispose removes this handler again, which has no effect once it is gone.
        FileDownloader.OnDownloadError -= _onError;
        FileDownloader.DownloadFile("http://127.0.0.1:" + LoopbackServer.FreePort() + "/x.bundle", "", "", 5, FileDownloader.DownloadType.UNZIP, true);

        Assert.True(_game.FramesUntil(() => GameFixture.Lines.Contains("BDL: OnDownloadError is null. ")));
        Assert.Contains("FDN: Request Error! :False", GameFixture.Lines);
    }

    [Fact]
    public void Extraction_keeps_file_names_only_and_respects_overwrite()
    {
        string dir = System.IO.Path.Combine(_game.Runtime.Folders.Data, "out");
        // Two entries reduce to "x.bin" and one points above the target folder, which covers both
        // name clashes and paths that climb out.
        byte[] zip = Zip(("a/x.bin", "first"), ("b/x.bin", "second"), ("../../escape.bin", "outside"));

        var replaced = Extract(zip, dir, overwrite: true);
        Assert.Equal("second", File.ReadAllText(System.IO.Path.Combine(dir, "x.bin")));
        // The overwritten "x.bin" is listed once, at the place of its first creation.
        Assert.Equal([System.IO.Path.Combine(dir, "x.bin"), System.IO.Path.Combine(dir, "escape.bin")], replaced.fileCreated);
        Assert.False(File.Exists(System.IO.Path.Combine(_game.Runtime.Folders.Data, "..", "escape.bin")));
        Assert.True(File.Exists(System.IO.Path.Combine(dir, ".nomedia")));

        // The folder is emptied so that the clash below comes from the zip's own second "x.bin",
        // not from a file left by the first extraction.
        Directory.Delete(dir, true);
        Assert.Throws<FileDownloader.FileDownloadException>(() => Extract(zip, dir, overwrite: false));
        Assert.Equal("first", File.ReadAllText(System.IO.Path.Combine(dir, "x.bin")));
    }

    [Fact]
    public void The_queue_stream_serves_a_chunk_in_parts_and_ends_after_close()
    {
        var stream = new FileDownloader.QueueStream(new FileDownloader.RequestState());
        // Offset 1 and count 3 queue the bytes 2, 3 and 4. A two-byte buffer gets 2 and 3, then 4
        // alone, and then 0 as the end, so closing does not drop queued data.
        stream.WriteStream([1, 2, 3, 4, 5], 1, 3);
        stream.CloseStream();
        var buffer = new byte[2];

        Assert.Equal(2, stream.Read(buffer, 0, 2));
        Assert.Equal([2, 3], buffer);
        Assert.Equal(1, stream.Read(buffer, 0, 2));
        Assert.Equal(4, buffer[0]);
        Assert.Equal(0, stream.Read(buffer, 0, 2));
    }

    [Fact]
    public void Size_check_and_digests()
    {
        var state = new FileDownloader.RequestState();
        // A fresh state passes the size check; expecting one byte with nothing received fails it.
        Assert.True(new FileDownloader().IsFilesizeOK(state));
        state.byteExpected = 1;
        Assert.False(new FileDownloader().IsFilesizeOK(state));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", FileDownloader.GetStringHash("abc"));
        // A missing file has size 0 and does not throw.
        Assert.Equal(0, FileDownloader.GetFilesize(System.IO.Path.Combine(_game.Runtime.Folders.Data, "none")));
    }

    private static FileDownloader.RequestState Extract(byte[] zip, string dir, bool overwrite)
    {
        var state = new FileDownloader.RequestState { basePath = dir, Overwrite = overwrite, FileDownloadType = FileDownloader.DownloadType.UNZIP };
        state.queueStream = new FileDownloader.QueueStream(state);
        // The producer runs beside DownloadThread, as a download would. Chunks of seven bytes
        // split zip headers and contents across reads; the last chunk is shorter, so 20 bytes
        // arrive as 7, 7 and 6.
        var producer = Task.Run(() =>
        {
            for (int i = 0; i < zip.Length; i += 7)
            {
                state.queueStream.WriteStream(zip, i, Math.Min(7, zip.Length - i));
            }

            state.queueStream.CloseStream();
        });
        // Runs on the test's own thread, so an extraction failure reaches Assert.Throws directly.
        new FileDownloader().DownloadThread(state);
        producer.Wait();
        return state;
    }

    private static byte[] Bundle(string name, params string[] assets)
    {
        // Each asset becomes a text entry whose content is its own name; with no assets the bundle
        // is valid but empty.
        var writer = new BundleWriter(name);
        foreach (string a in assets)
        {
            writer.Add(BundleAssetKind.Text, a + ".txt", Encoding.UTF8.GetBytes(a));
        }

        return writer.ToBytes();
    }

    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory when disposed, so this inner block must end before the
        // bytes are taken; leaveOpen keeps the buffer open past that point.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            // Each entry's stream closes at the end of its pass, because an archive in Create mode
            // allows one open entry at a time.
            foreach ((string name, string text) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }

        return buffer.ToArray();
    }
}
