using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace QuokkaHops.Engine.Bundles;

/// <summary>
/// Starts writing a range of a file to disk without waiting for it (Linux), so the flush at the end of a large
/// download finds little left to write. Elsewhere, or when the call fails, nothing happens and the final flush
/// does all the work.
/// </summary>
internal static partial class DiskWriteback
{
    private const uint SyncFileRangeWrite = 2;

    public static void Start(SafeFileHandle file, long offset, long length)
    {
        if (!OperatingSystem.IsLinux() || length <= 0)
        {
            return;
        }

        try
        {
            _ = sync_file_range(file, offset, length, SyncFileRangeWrite);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No such call in this C library: the final flush writes everything.
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sync_file_range(SafeFileHandle fd, long offset, long nbytes, uint flags);
}
