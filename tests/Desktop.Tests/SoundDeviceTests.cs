/*
 * Drives the desktop audio path without needing real sound hardware. The constructor makes a
 * temporary folder and sets the environment, then each test writes its own ALSA configuration
 * through UseAlsaDefault before a device is opened, because the configuration has to be in place
 * by then. One test runs a whole window and looks at the output the runtime ended up with; the
 * other opens the output itself, plays a tone and polls the file ALSA writes. Dispose unsets both
 * variables and removes the folder.
 */
using System.Numerics;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Desktop;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Desktop.Tests;

/// <summary>
/// The desktop sound output against ALSA set up per test: a default device that does not exist, and one that
/// writes what it plays to a file. PulseAudio is pointed nowhere so a desktop's sound server cannot step in.
/// </summary>
public sealed class SoundDeviceTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "quokka-sound-tests", Guid.NewGuid().ToString("N"));

    public SoundDeviceTests()
    {
        Directory.CreateDirectory(root);
        // Native sound libraries read the C environment, which .NET's own
        // Environment.SetEnvironmentVariable does not change on Unix, so the variables go through
        // NativeEnvironment.
        NativeEnvironment.Set("PULSE_SERVER", "unix:" + Path.Combine(root, "no-sound-server"));
    }

    public void Dispose()
    {
        NativeEnvironment.Unset("ALSA_CONFIG_PATH");
        NativeEnvironment.Unset("PULSE_SERVER");
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void WithoutADeviceTheNullOutputIsChosenSaidOnceAndTheGameRunsOn()
    {
        UseAlsaDefault("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
        AudioSystem? sound = null;
        // Mute is not set here, unlike in the other window tests, because the run has to go
        // looking for a device.
        int exit = WindowRig.RunWindow(Path.Combine(root, "app"), runtime =>
        {
            sound = AudioSystem.Of(runtime);
            var source = new SceneObject("Speaker").AddComponent<AudioSource>();
            source.PlayOneShot(Tone());
        }, new DesktopOptions { Frames = 3, FontPath = WindowRig.FontPath });

        Assert.Equal(0, exit);
        Assert.IsType<NullAudioOutput>(sound!.Output);
        // RunWindow empties the log ring before it starts, so a match comes from this run.
        // Assert.Single fails on no message as well as on a repeated one.
        Assert.Single(Log.Ring.Messages(), m => m.StartsWith("audio: no sound device", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEffectPlayedReachesTheDeviceAsNonSilentSamples()
    {
        string played = Path.Combine(root, "played.raw");
        // ALSA's file plugin writes the stream to the named file and hands it on to the null
        // device, so no hardware takes part.
        UseAlsaDefault($"pcm.!default {{ type file slave.pcm \"null\" file \"{played}\" format \"raw\" }}\n");
        using var runtime = new Runtime(new RuntimeOptions { AssetsFolder = root, DataFolder = Path.Combine(root, "data") });
        IAudioOutput output = DesktopAudio.OpenOutput(mute: false);
        Assert.IsType<RaylibAudioOutput>(output);
        AudioSystem.Install(runtime, output);
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOneShot(Tone());

        var host = new HeadlessHost(runtime, 0.02);
        bool heard = host.RunUntil(() => FileHasSound(played), maxFrames: 250);
        runtime.Shutdown();

        Assert.True(heard, "nothing but silence reached the device");
    }

    private static AudioClip Tone()
    {
        var samples = new float[AudioFormat.SampleRate / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // The 440 Hz sine peaks at 0.5, well over the 0.1 that FileHasSound asks for.
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / AudioFormat.SampleRate);
        }

        return AudioClip.FromSamples("tone", samples, 1, AudioFormat.SampleRate);
    }

    /// <summary>Whether the raw float file the device writes holds a sample clearly above silence.</summary>
    private static bool FileHasSound(string path)
    {
        // Sound is written in real time, so every poll waits a little to let the device get ahead.
        // 250 polls come to at least 1.25 seconds before the test gives up.
        Thread.Sleep(5);
        if (!File.Exists(path))
        {
            return false;
        }

        // The device still has the file open for writing, so the reader must allow that sharing.
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[1 << 16];
        int read;
        while ((read = file.Read(buffer, 0, buffer.Length)) >= sizeof(float))
        {
            ReadOnlySpan<float> samples = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(buffer.AsSpan(0, read - (read % sizeof(float))));
            foreach (float s in samples)
            {
                if (MathF.Abs(s) > 0.1f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void UseAlsaDefault(string config)
    {
        string path = Path.Combine(root, "asound.conf");
        File.WriteAllText(path, config);
        // ALSA takes a colon-separated list of files. The system file comes first and supplies the
        // standard definitions; the test's file follows, and its "!default" entries replace the
        // default device.
        NativeEnvironment.Set("ALSA_CONFIG_PATH", "/usr/share/alsa/alsa.conf:" + path);
    }
}
