namespace ab;

/// <summary>One entry of the bundle list.</summary>
public sealed class AssetBundleInfo
{
    private int _progressSplitCount = 1;

    /// <summary>The bundle name exactly as in the list.</summary>
    public string bundleName { get; set; } = string.Empty;

    /// <summary>Stored after a download; not filled from the list.</summary>
    public int version { get; set; }

    /// <summary>How many progress units the bundle counts for in the download display (at least 1).</summary>
    public int progressSplitCount
    {
        get => _progressSplitCount;
        set => _progressSplitCount = Math.Max(value, 1);
    }

    /// <summary>The list's "crc"; the bundle's version everywhere.</summary>
    public long checksum;

    /// <summary>The list's "size", in bytes.</summary>
    public long size;
}
