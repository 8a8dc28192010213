namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Checks a bundle file while it downloads, on a thread of its own that follows the file from its first byte (a
/// kept part from an earlier attempt included): every entry's data against its CRC-32 and length, then the central
/// directory against the entries as they were found. Damage is reported the moment it is seen, so the transfer
/// can stop there. An archive a streamed read cannot follow (sizes after the data, ZIP64, an unknown compression
/// method) is left to a whole-file check after the last byte.
/// </summary>
internal sealed class StreamedBundleCheck : IAsyncDisposable
{
    private const int ReadSize = 1024 * 1024;

    private readonly GrowingFileStream _input;
    private readonly Action _onDamaged;
    private readonly Task<Verdict> _run;
    private volatile string? _problem;

    public StreamedBundleCheck(string file, long alreadyWritten, Action onDamaged)
    {
        _input = new GrowingFileStream(file, alreadyWritten);
        _onDamaged = onDamaged;
        _run = Task.Factory.StartNew(Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>What is wrong with the file, once damage has been seen.</summary>
    public string? Problem => _problem;

    /// <summary>The transfer has put <paramref name="written"/> bytes in the file.</summary>
    public void Grow(long written) => _input.Grow(written);

    /// <summary>The file is whole: the verdict once the check has read it to the end.</summary>
    public Task<Verdict> FinishAsync()
    {
        _input.Finish();
        return _run;
    }

    public async ValueTask DisposeAsync()
    {
        _input.Abandon();
        await _run.ConfigureAwait(false);
        await _input.DisposeAsync().ConfigureAwait(false);
    }

    private Verdict Run()
    {
        try
        {
            return Damaged(Check());
        }
        catch (NotSupportedException)
        {
            return new Verdict(EntriesChecked: false, null);
        }
        catch (OperationCanceledException)
        {
            return new Verdict(EntriesChecked: false, "the check was abandoned");
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return Damaged($"is not a bundle: {e.Message}");
        }
    }

    /// <summary>The problem with the file, or null when every entry checks.</summary>
    private string? Check()
    {
        using var zip = new StreamedZipReader(_input, 64 * 1024);
        var found = new Dictionary<long, ZipEntryHeader>();
        byte[] buffer = new byte[ReadSize];
        while (zip.MoveNext())
        {
            ZipEntryHeader entry = zip.Current;
            if (!entry.IsSupported)
            {
                throw new NotSupportedException($"entry '{entry.Name}' uses compression method {entry.CompressionMethod}");
            }

            (uint Crc, long Length) digest;
            try
            {
                using Stream data = zip.OpenEntry();
                digest = BundleEntryReader.Digest(data, buffer);
            }
            catch (InvalidDataException e)
            {
                return $"entry '{entry.Name}' cannot be read: {e.Message}";
            }

            if (digest != (entry.Crc32, entry.Length))
            {
                return BundleEntryReader.Damaged(entry.Name);
            }

            found[entry.HeaderOffset] = entry;
        }

        IReadOnlyList<ZipEntryHeader> directory = zip.ReadDirectory();
        if (directory.Count != found.Count)
        {
            return $"is not a bundle: its central directory lists {directory.Count} entries, the archive holds {found.Count}";
        }

        foreach (ZipEntryHeader listed in directory)
        {
            if (!found.TryGetValue(listed.HeaderOffset, out ZipEntryHeader? entry) || entry != listed)
            {
                return $"is not a bundle: its central directory does not match entry '{listed.Name}'";
            }
        }

        return null;
    }

    private Verdict Damaged(string? problem)
    {
        if (problem is null)
        {
            return new Verdict(EntriesChecked: true, null);
        }

        _problem = problem;
        _onDamaged();
        return new Verdict(EntriesChecked: false, problem);
    }

    /// <summary>
    /// How the streamed check ended: <see cref="Problem"/> when the file is damaged; otherwise whether every entry
    /// was checked (false: the archive needs the whole-file check).
    /// </summary>
    public sealed record Verdict(bool EntriesChecked, string? Problem);
}
