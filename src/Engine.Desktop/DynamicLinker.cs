using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>The system's dynamic linker: which loaded library an address lies in.</summary>
internal static partial class DynamicLinker
{
    /// <summary>Non-zero when <paramref name="address"/> lies in a loaded library; then <paramref name="info"/> names it.</summary>
    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    public static partial int Address(nint address, out Info info);

    [StructLayout(LayoutKind.Sequential)]
    public struct Info
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }
}
