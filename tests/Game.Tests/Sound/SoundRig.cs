using mfw;
using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;
using Path = System.IO.Path;

namespace QuokkaHops.Game.Tests.Sound;

/// <summary>
/// A headless runtime with a recording audio output and a <see cref="Sounds"/> object built the way the start
/// scene builds it: the shipped mixer, a sound table file in a temporary assets folder, and short test clips.
/// Frames last 1/60 s (735 sample frames).
/// </summary>
internal sealed class SoundRig : IDisposable
{
    public const string TablePath = "Sounds/table.json";

    public const string StandardTable = """
        {
          "bgm": [ { "name": "BGM_MainGame", "clip": "main" }, { "name": "home", "clip": "home" } ],
          "se": [
            { "name": "SE_Button_Touch", "clip": "click" },
            { "name": "JetPack", "clip": "jet" },
            { "name": "Damage", "clip": "hit" },
            { "name": "ZombieAttack", "clip": "lava" }
          ]
        }
        """;

    private readonly string root = Directory.CreateTempSubdirectory("sound-rig-").FullName;

    public SoundRig(string? table = StandardTable, Action<Sounds>? configure = null)
    {
        string assets = Path.Combine(root, "Assets");
        Directory.CreateDirectory(Path.Combine(assets, "Sounds"));
        if (table is not null)
        {
            File.WriteAllText(Path.Combine(assets, TablePath), table);
        }

        Log.Ring.Clear();
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = assets });
        Output = new RecordingAudioOutput();
        AudioSystem.Install(Runtime, Output);
        Host = new HeadlessHost(Runtime, 1.0 / 60);
        Mixer = AudioMixerFile.Load(Path.Combine(ShippedAssets, "Sounds", "basic.mixer"));

        Object = new SceneObject("Sounds");
        Object.SetActive(false);
        Sounds = Object.AddComponent<Sounds>();
        Sounds.soundListJson = TablePath;
        Sounds.basicMixer = Mixer;
        Sounds.groupMaster = Mixer.FindGroup("Master");
        Sounds.groupMusic = Mixer.FindGroup("Music");
        Sounds.groupFx = Mixer.FindGroup("Fx");
        Sounds.allBgmClips = [Main, Home];
        Sounds.allFxClips = [Click, Jet, Hit, Lava];
        Sounds.firstNeedSounds.gameStartClick = Click;
        configure?.Invoke(Sounds);
        Object.SetActive(true);
    }

    public static string ShippedAssets => Path.Combine(AppContext.BaseDirectory, "Assets");

    public AudioClip Main { get; } = Clips.Ramp("main", 2.0);

    public AudioClip Home { get; } = Clips.Constant("home", 0.1f, 2.0);

    public AudioClip Click { get; } = Clips.Constant("click", 0.2f, 0.05);

    public AudioClip Jet { get; } = Clips.Ramp("jet", 1.0);

    public AudioClip Hit { get; } = Clips.Constant("hit", 0.05f, 1.0);

    public AudioClip Lava { get; } = Clips.Constant("lava", 0.1f, 0.5);

    public Runtime Runtime { get; }

    public HeadlessHost Host { get; }

    public RecordingAudioOutput Output { get; }

    public AudioMixer Mixer { get; }

    public SceneObject Object { get; }

    public Sounds Sounds { get; }

    public static List<string> Lines => Log.Ring.Messages();

    public int SourceCount
    {
        get
        {
            var sources = new List<AudioSource>();
            Object.GetComponents(sources);
            return sources.Count;
        }
    }

    /// <summary>Runs frames and returns the first sample frame they recorded.</summary>
    public long Run(int frames)
    {
        long start = Output.FrameCount;
        Host.RunFrames(frames);
        return start;
    }

    /// <summary>The left sample of a recorded frame.</summary>
    public float SampleAt(long frame) => Output.Samples[(int)(frame * AudioFormat.Channels)];

    public float Db(string parameter)
    {
        Assert.True(Mixer.TryGetFloat(parameter, out float db), $"the mixer lacks {parameter}");
        return db;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(root, recursive: true);
    }
}

/// <summary>Clips whose samples tell what is playing: a constant level, or a ramp whose value is the position.</summary>
internal static class Clips
{
    public static AudioClip Constant(string name, float level, double seconds) =>
        AudioClip.FromSamples(name, Enumerable.Repeat(level, Frames(seconds)).ToArray(), 1, AudioFormat.SampleRate);

    /// <summary>Sample i holds i / 1,000,000, so a value shows how far the clip has played.</summary>
    public static AudioClip Ramp(string name, double seconds) =>
        AudioClip.FromSamples(name, Enumerable.Range(0, Frames(seconds)).Select(i => i / 1_000_000f).ToArray(), 1, AudioFormat.SampleRate);

    private static int Frames(double seconds) => (int)(seconds * AudioFormat.SampleRate);
}
