using System.Runtime.InteropServices;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Moves the window's GL context to the thread that uses the window next. A reused window (see
/// <see cref="DesktopHost.ReuseWindow"/>) may be driven by another thread than the one that opened it, as test
/// runners do; GL calls on a thread without the context fail quietly (a shader then builds as nothing and drawing
/// with it crashes the library). The context is the process's one window's, so it is kept here; without GLX
/// (another platform layer) nothing is done.
/// </summary>
internal static partial class GlContextHandover
{
    private static nint s_display;
    private static nuint s_drawable;
    private static nint s_context;

    /// <summary>Notes the context of the window just opened on this thread.</summary>
    public static void Remember()
    {
        s_context = CurrentContext();
        s_display = CurrentDisplay();
        s_drawable = CurrentDrawable();
    }

    /// <summary>Lets go of the context on this thread, so another thread can take it.</summary>
    public static void Release()
    {
        if (s_context != 0 && CurrentContext() == s_context)
        {
            MakeCurrent(s_display, 0, 0);
        }
    }

    /// <summary>Takes the context on this thread, when it is not current here already.</summary>
    public static void Acquire()
    {
        if (s_context != 0 && CurrentContext() != s_context)
        {
            MakeCurrent(s_display, s_drawable, s_context);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint CurrentContext();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint CurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nuint CurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXMakeCurrent")]
    private static partial int MakeCurrent(nint display, nuint drawable, nint context);
}
