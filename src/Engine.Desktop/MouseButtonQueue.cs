using System.Runtime.InteropServices;
using QuokkaHops.Engine.Logging;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The left mouse button's presses and releases since the last poll, in order. The window library keeps only
/// whether a button is down at each poll, so a click that starts and ends between two polls (a quick tap, a
/// touchpad tap, any click during a slow frame) would never show. This hooks the button callback of the library's
/// platform layer, which the library has built in without exporting it (the addresses come from the library's own
/// symbol table), notes each event and passes it on to the library's own handler. Where that cannot be done
/// (another platform, a stripped library) nothing is hooked and no events arrive; the caller still sees the button
/// state at each poll. Main thread only: the callback runs while the library polls the window's events.
/// </summary>
internal sealed unsafe class MouseButtonQueue : IDisposable
{
    private const int LeftButton = 0;
    private const int Release = 0;
    private const int Press = 1;

    private readonly Queue<bool> _downs = new();
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> _libraryCallback;

    // Kept while hooked: the native side holds only the pointer made from it.
    private readonly ButtonCallback _callback;
    private bool _hooked;

    private MouseButtonQueue(nint window, nint setCallback, nint libraryCallback)
    {
        _window = window;
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _libraryCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)libraryCallback;
        _callback = OnButton;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    /// <summary>Hooks the open window's button events, or returns a queue that stays empty, saying why in the log.</summary>
    public static MouseButtonQueue Hook()
    {
        nint window = (nint)Raylib.GetWindowHandle();
        string problem = "no window is open";
        if (window == 0 || !TryFindCallbacks(out nint setCallback, out nint libraryCallback, out problem))
        {
            Log.Info($"mouse: a click shorter than a frame may be missed ({problem})");
            return new MouseButtonQueue(0, 0, 0);
        }

        var queue = new MouseButtonQueue(window, setCallback, libraryCallback);
        queue.Install();
        return queue;
    }

    /// <summary>The next press (true) or release (false) of the left button, in the order they happened.</summary>
    public bool TryTake(out bool down) => _downs.TryDequeue(out down);

    /// <summary>Gives the button events back to the library alone (the window may live on for another host).</summary>
    public void Dispose()
    {
        if (_hooked)
        {
            _hooked = false;
            _setCallback(_window, (nint)_libraryCallback);
            GC.KeepAlive(_callback);
        }
    }

    /// <summary>Puts the hook in, unless what it replaces is not the handler it would pass the events on to.</summary>
    private void Install()
    {
        nint replaced = _setCallback(_window, Marshal.GetFunctionPointerForDelegate(_callback));
        if (replaced != (nint)_libraryCallback)
        {
            _setCallback(_window, replaced);
            Log.Info("mouse: a click shorter than a frame may be missed (the window's button handler is not the one the library's symbol table names)");
            return;
        }

        _hooked = true;
    }

    private static bool TryFindCallbacks(out nint setCallback, out nint libraryCallback, out string problem)
    {
        const string Export = "GetWindowHandle";
        const string Setter = "glfwSetMouseButtonCallback";
        const string Handler = "MouseButtonCallback";
        setCallback = 0;
        libraryCallback = 0;
        if (!OperatingSystem.IsLinux())
        {
            problem = "the window library's button events are reached on Linux only";
            return false;
        }

        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint library)
            || !NativeLibrary.TryGetExport(library, Export, out nint exported)
            || LibraryPath(exported) is not string path)
        {
            problem = "the window library's file was not found";
            return false;
        }

        Dictionary<string, ulong> functions;
        try
        {
            functions = ElfSymbols.Functions(path, Export, Setter, Handler);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{path}' could not be read: {e.Message}";
            return false;
        }

        if (!functions.TryGetValue(Export, out ulong exportAt) || !functions.TryGetValue(Setter, out ulong setterAt) || !functions.TryGetValue(Handler, out ulong handlerAt))
        {
            problem = $"'{path}' does not list its button callback functions";
            return false;
        }

        // Every function of the library moved by the same amount when it was loaded.
        nint loadedAt = exported - (nint)exportAt;
        setCallback = loadedAt + (nint)setterAt;
        libraryCallback = loadedAt + (nint)handlerAt;
        problem = "";
        return true;
    }

    private static string? LibraryPath(nint address)
    {
        if (DynamicLinker.Address(address, out DynamicLinker.Info info) == 0 || info.FileName == 0)
        {
            return null;
        }

        return Marshal.PtrToStringUTF8(info.FileName);
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is Press or Release)
        {
            _downs.Enqueue(action == Press);
        }

        _libraryCallback(window, button, action, mods);
    }
}
