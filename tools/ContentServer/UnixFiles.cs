using System.Runtime.InteropServices;

namespace QuokkaHops.ContentServer;

/// <summary>
/// The two questions about a path that .NET leaves unanswered on Unix: where it really leads (every link along it
/// resolved, as the kernel will open it) and whether it is a regular file rather than a FIFO, socket or device,
/// which would hang or never end when read.
/// </summary>
internal static partial class UnixFiles
{
    private const int FileTypeMask = 0xF000;
    private const int RegularFile = 0x8000;

    /// <summary>The path with every link resolved, or null when it does not lead to anything.</summary>
    public static string? RealPath(string path)
    {
        nint resolved = realpath(path, 0);
        if (resolved == 0)
        {
            return null;
        }

        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
        }
    }

    /// <summary>Whether the path (links followed) is a regular file.</summary>
    public static bool IsRegularFile(string path)
    {
        // Only the mode is read, so the rest of the platform's stat structure can stay opaque.
        Span<byte> status = stackalloc byte[256];
        if (stat(path, ref MemoryMarshal.GetReference(status)) != 0)
        {
            return false;
        }

        int mode = MemoryMarshal.Read<int>(status[ModeOffset..]);
        return (mode & FileTypeMask) == RegularFile;
    }

    /// <summary>Where Linux keeps st_mode in its stat structure on the architectures we build for.</summary>
    private static int ModeOffset => RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 => 24,
        Architecture.Arm64 => 16,
        var other => throw new PlatformNotSupportedException($"the content server does not know the file status layout of {other}"),
    };

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint realpath(string path, nint resolved);

    [LibraryImport("libc")]
    private static partial void free(nint pointer);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, ref byte status);
}
