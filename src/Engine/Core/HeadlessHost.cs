namespace QuokkaHops.Engine.Core;

/// <summary>
/// Runs a <see cref="Runtime"/> without window, GPU or sound device, on a manual clock: every frame advances real
/// time by the same fixed step, as fast as the CPU allows, and scene loads take a fixed number of frames, so a run
/// with the same seed and inputs repeats exactly.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Runtime runtime, double? frameSeconds = null)
    {
        Runtime = runtime;
        FrameSeconds = frameSeconds;
        runtime.Scenes.WaitForFiles = true;
    }

    public Runtime Runtime { get; }

    /// <summary>The fixed frame time; when null, one frame of the target frame rate (1/60 s if none is set).</summary>
    public double? FrameSeconds { get; set; }

    public double CurrentFrameSeconds => FrameSeconds ?? (Time.TargetFrameRate > 0 ? 1.0 / Time.TargetFrameRate : 1.0 / 60);

    /// <summary>Runs up to <paramref name="frames"/> frames; stops early when the app asked to quit. Returns frames run.</summary>
    public int RunFrames(int frames)
    {
        int run = 0;
        while (run < frames && !Runtime.QuitRequested)
        {
            Runtime.RunFrame(CurrentFrameSeconds);
            run++;
        }

        return run;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            if (Runtime.QuitRequested)
            {
                return false;
            }

            Runtime.RunFrame(CurrentFrameSeconds);
        }

        return condition();
    }

    /// <summary>Runs <paramref name="frames"/> frames (or until quit) and then quits as the app quits.</summary>
    public void RunAndQuit(int frames)
    {
        RunFrames(frames);
        Runtime.Shutdown();
    }
}
