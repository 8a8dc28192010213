using BenchmarkDotNet.Attributes;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Audio.Bench;

/// <summary>
/// One device block of 512 frames (11.6 ms of sound at 44.1 kHz) with the game's worst realistic load: the 22
/// sources of the sound manager all sounding (music, loops at odd pitches, pool sources) plus a one-shot fired
/// every block, so one-shot slots are always starting and ending. The memory diagnoser's "Allocated" column must
/// read "-" (nothing), and the mean must stay far below the 11.6 ms the block lasts.
/// </summary>
[MemoryDiagnoser]
public class MixBench
{
    private const int BlockFrames = 512;
    private const int Sources = 22;

    private readonly float[] block = new float[BlockFrames * AudioFormat.Channels];
    private readonly List<AudioSource> sources = [];
    private string root = "";
    private Runtime runtime = null!;
    private SoftwareMixer mixer = null!;
    private AudioClip shot = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        root = Directory.CreateTempSubdirectory("audio-bench-").FullName;
        string assets = Path.Combine(root, "Assets");
        Directory.CreateDirectory(assets);
        runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = assets });
        mixer = AudioSystem.Install(runtime, new NullAudioOutput("benchmark")).Mixer;
        var group = new AudioMixer("bench").AddGroup("Master");
        AudioClip music = Tone("music", 220, 30.0, channels: 2);
        AudioClip loop = Tone("loop", 110, 1.0, channels: 1);
        shot = Tone("shot", 880, 0.3, channels: 1);
        for (int i = 0; i < Sources; i++)
        {
            AudioSource s = new SceneObject("source " + i).AddComponent<AudioSource>();
            s.Clip = i == 0 ? music : loop;
            s.Loop = true;
            s.Pitch = 0.75f + (0.05f * i);
            s.Volume = 0.5f;
            s.Output = group;
            s.Play();
            sources.Add(s);
        }

        for (int i = 0; i < 200; i++)
        {
            MixOneBlock();
        }
    }

    [Benchmark]
    public void MixOneBlock()
    {
        sources[next].PlayOneShot(shot);
        next = (next + 1) % sources.Count;
        mixer.Render(block);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(root, recursive: true);
    }

    private static AudioClip Tone(string name, double hz, double seconds, int channels)
    {
        int frames = (int)(seconds * AudioFormat.SampleRate);
        var samples = new float[frames * channels];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (float)Math.Sin(2 * Math.PI * hz * (i / channels) / AudioFormat.SampleRate) * 0.3f;
        }

        return AudioClip.FromSamples(name, samples, channels, AudioFormat.SampleRate);
    }
}
