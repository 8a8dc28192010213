using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>The one GL call the native library does not wrap: clearing depth while keeping the picture.</summary>
internal static partial class NativeGl
{
    private const uint DepthBufferBit = 0x00000100;

    public static void ClearDepth() => Clear(DepthBufferBit);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void Clear(uint mask);
}
