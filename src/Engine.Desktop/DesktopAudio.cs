using QuokkaHops.Engine.Audio;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>Chooses the desktop's sound output.</summary>
public static class DesktopAudio
{
    /// <summary>
    /// The sound device, or, with <paramref name="mute"/> or when no device opens, the null output, which says
    /// why in one log line when it starts. Never throws for lack of sound.
    /// </summary>
    public static IAudioOutput OpenOutput(bool mute)
    {
        if (mute)
        {
            return new NullAudioOutput("--mute");
        }

        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady()
            ? new RaylibAudioOutput()
            : new NullAudioOutput("no sound device could be opened");
    }
}
