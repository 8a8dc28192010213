using System.Diagnostics;
using System.Numerics;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Input;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using QuokkaHops.Engine.UI;
using Raylib_cs;
using EngineInput = QuokkaHops.Engine.Input.Input;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// Runs a <see cref="Runtime"/> in a desktop window: portrait, resizable with the picture letterboxed at 9:16,
/// F11 for full screen, F12 for a screenshot into the data folder, sound on the device (or the null output).
/// Closing the window quits as the app quits. Use: <see cref="Open"/> before the first scene loads (it sets up
/// drawing, UI and input, and sound on <see cref="DesktopAudio.OpenOutput"/> unless the runtime already has
/// sound), load the start scene, then <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly DesktopOptions options;
    private readonly FrameRenderer renderer;
    private readonly DesktopInput input = new();
    private Letterbox area;
    private bool disposed;

    private DesktopHost(Runtime runtime, DesktopOptions options, FrameRenderer renderer)
    {
        this.runtime = runtime;
        this.options = options;
        this.renderer = renderer;
    }

    /// <summary>
    /// Keeps the native window open when a host is disposed, for the next host in the same process to use. Test
    /// processes open many windows one after another, and creating the native window again has been seen to crash
    /// the window library there; the app itself opens one window and closes it.
    /// </summary>
    public static bool ReuseWindow { get; set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The run ended because the window was closed.</summary>
    public bool WindowClosed { get; private set; }

    /// <summary>Opens the window and sets the runtime up for it; the window shows from the first frame.</summary>
    /// <exception cref="InvalidOperationException">
    /// No display to open a window on, or its OpenGL cannot create the off-screen picture; the message says what to do.
    /// </exception>
    public static DesktopHost Open(Runtime runtime, DesktopOptions options)
    {
        if (!DisplayProbe.TryConnect(out string problem, out nint probe))
        {
            throw new InvalidOperationException($"the window cannot open: {problem}");
        }

        try
        {
            OpenWindow(options);
        }
        finally
        {
            DisplayProbe.Release(probe);
        }

        Raylib.SetWindowMinSize(90, 160);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        Presentation.Install(runtime);
        if (!runtime.Services.TryGet(out AudioSystem? _))
        {
            AudioSystem.Install(runtime, DesktopAudio.OpenOutput(options.Mute));
        }

        string font = options.FontPath ?? Path.Combine(runtime.Assets.AssetsRoot, "Fonts", "NotoSansCJK-Subset.otf");
        var renderer = new FrameRenderer(font);
        var host = new DesktopHost(runtime, options, renderer);
        host.FitToWindow();
        runtime.AddSystem(FrameStage.Draw, renderer);
        Log.Info($"window: {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, game area {host.area.Width} x {host.area.Height}");
        return host;
    }

    /// <summary>
    /// Runs frames until the window closes, the app asks to quit or <see cref="DesktopOptions.Frames"/> have run;
    /// then saves the requested screenshot and quits as the app quits. Returns 0, or 1 when the screenshot failed.
    /// </summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        Task<bool>? pendingShot = null;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (options.Frames is not int limit || FramesRun < limit))
        {
            if (Time.TargetFrameRate > 0)
            {
                Raylib.SetTargetFPS(Time.TargetFrameRate);
            }

            FitToWindow();
            input.Poll(area);
            Raylib.BeginDrawing();
            double now = clock.Elapsed.TotalSeconds;
            runtime.RunFrame(now - last);
            last = now;
            FramesRun++;
            HandleWindowKeys(ref pendingShot);
            Present();
            Raylib.EndDrawing();
            NativeShotTrap.AfterFrame();
        }

        WindowClosed = Raylib.WindowShouldClose();
        bool shotSaved = true;
        if (options.ScreenshotPath is string path)
        {
            shotSaved = Screenshots.Save(renderer.Target, path).GetAwaiter().GetResult();
        }

        pendingShot?.GetAwaiter().GetResult();
        runtime.Shutdown();
        return shotSaved ? 0 : 1;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        input.Dispose();
        renderer.Dispose();
        if (!ReuseWindow)
        {
            Raylib.CloseWindow();
            NativeShotTrap.Remove();
        }
        else
        {
            GlContextHandover.Release();
        }
    }

    /// <summary>Opens the native window, or resizes the one kept from an earlier host.</summary>
    private static void OpenWindow(DesktopOptions options)
    {
        int width = Math.Max(90, options.WindowWidth);
        int height = Math.Max(160, options.WindowHeight);
        if (ReuseWindow && Raylib.IsWindowReady())
        {
            GlContextHandover.Acquire();
            Raylib.SetWindowSize(width, height);
            Raylib.SetWindowTitle(options.Title);
        }
        else
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
                NativeShotTrap.InitWindow(width, height, options.Title);
                GlContextHandover.Remember();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                throw new InvalidOperationException($"the window library could not be loaded ({e.Message}); try --headless", e);
            }
        }

        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no OpenGL 3.3? try xvfb-run -a, or --headless)");
        }
    }

    private void FitToWindow()
    {
        area = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetSize(area.Width, area.Height);

        // A played recording keeps the screen area it was recorded at; its pictures are scaled into the window.
        renderer.Resize(Screen.Width, Screen.Height);
    }

    private void HandleWindowKeys(ref Task<bool>? pendingShot)
    {
        if (EngineInput.WasKeyPressed(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (EngineInput.WasKeyPressed(Key.F12) && (pendingShot is null || pendingShot.IsCompleted))
        {
            pendingShot = Screenshots.Save(renderer.Target, Screenshots.InDataFolder(runtime.Folders.Data));
        }
    }

    private void Present()
    {
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        Texture2D picture = renderer.Target.Texture;
        Raylib.DrawTexturePro(
            picture,
            new Rectangle(0, 0, picture.Width, -picture.Height),
            new Rectangle(area.X, area.Y, area.Width, area.Height),
            Vector2.Zero,
            0f,
            Raylib_cs.Color.White);
    }
}
