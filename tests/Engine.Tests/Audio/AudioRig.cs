using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.Audio;

/// <summary>
/// A headless runtime whose sound goes to a recording output, with temporary data and assets folders.
/// Frames last 1/60 s, which is exactly 735 sample frames.
/// </summary>
internal sealed class AudioRig : IDisposable
{
    public const int FramesPerTick = AudioFormat.SampleRate / 60;

    private readonly string root = Directory.CreateTempSubdirectory("audio-rig-").FullName;

    public AudioRig()
    {
        Directory.CreateDirectory(AssetsFolder);
        Runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = AssetsFolder });
        Output = new RecordingAudioOutput();
        Audio = AudioSystem.Install(Runtime, Output);
        Host = new HeadlessHost(Runtime, 1.0 / 60);
    }

    public string AssetsFolder => Path.Combine(root, "Assets");

    public Runtime Runtime { get; }

    public RecordingAudioOutput Output { get; }

    public AudioSystem Audio { get; }

    public HeadlessHost Host { get; }

    public AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    /// <summary>Runs frames and returns the first sample frame they recorded.</summary>
    public long Run(int frames)
    {
        long start = Output.FrameCount;
        Host.RunFrames(frames);
        return start;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Directory.Delete(root, recursive: true);
    }
}
