using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Logging;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The sound device. The device's audio thread asks for blocks of stereo floats and gets them straight from the
/// mixer, so the frame loop never feeds or waits for it. One per process: the native device is one.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per device block: about 23 ms, short enough for button clicks, long enough not to starve.</summary>
    private const int BlockFrames = 1024;

    private static SoftwareMixer? s_mixer;

    private AudioStream stream;
    private bool started;

    /// <summary>Takes over an audio device that <see cref="Raylib.InitAudioDevice"/> opened.</summary>
    internal RaylibAudioOutput()
    {
    }

    public string Description => $"sound device {AudioFormat.SampleRate} Hz";

    public void Start(SoftwareMixer mixer)
    {
        s_mixer = mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        started = true;
    }

    public void Pump(double realSeconds)
    {
    }

    public void Dispose()
    {
        if (started)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            started = false;
        }

        s_mixer = null;
        Raylib.CloseAudioDevice();
    }

    /// <summary>Runs on the device's thread; an exception here would end the process, so a failure plays silence.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames * AudioFormat.Channels);
        try
        {
            if (s_mixer is SoftwareMixer mixer)
            {
                mixer.Render(block);
            }
            else
            {
                block.Clear();
            }
        }
        catch (Exception e)
        {
            block.Clear();
            Log.Error($"audio: the device callback failed: {e.Message}");
        }
    }
}
