using QuokkaHops.Engine.Audio;
using QuokkaHops.Engine.Core;

namespace QuokkaHops.Engine.Tests.Audio;

/// <summary>
/// The silent output plays each frame on in one stretch, the recording one mixes it in blocks: with frames longer
/// than a block, every sound must still start, loop and end in the same frame on both.
/// </summary>
[Collection("Runtime")]
public sealed class SilentPacingTests
{
    /// <summary>A twentieth of a second: 2205 sample frames, more than two mixing blocks.</summary>
    private const double LongFrame = 1.0 / 20;

    [Fact]
    public void ASilentRunEndsEverySoundInTheFrameAMixedRunDoes()
    {
        List<string> mixed = Playing(new RecordingAudioOutput());
        List<string> silent = Playing(new NullAudioOutput("test"));

        Assert.Equal(mixed, silent);
        Assert.Contains(mixed, frame => frame.Contains('1', StringComparison.Ordinal));
        Assert.Equal(new string('0', 5), mixed[^1]);
    }

    /// <summary>Which of five sounds (pitched, looped, delayed, one-shot) play after each of 40 frames.</summary>
    private static List<string> Playing(PacedAudioOutput output)
    {
        string root = Directory.CreateTempSubdirectory("silent-pacing-").FullName;
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataFolder = Path.Combine(root, "data"), AssetsFolder = Path.Combine(root, "Assets") });
            AudioSystem.Install(runtime, output);
            var host = new HeadlessHost(runtime, LongFrame);
            AudioSource[] sources =
            [
                Source(TestClips.Constant(0.2f, 0.23), pitch: 1f),
                Source(TestClips.Constant(0.2f, 0.31), pitch: 0.73f),
                Source(TestClips.Constant(0.2f, 0.17), pitch: 1.37f, loop: true),
                Source(TestClips.Constant(0.2f, 0.2), pitch: 1f),
                Source(null, pitch: 1.1f),
            ];
            sources[0].Play();
            sources[1].Play();
            sources[2].Play();
            sources[3].PlayDelayed(0.37f);
            sources[4].PlayOneShot(TestClips.Constant(0.2f, 0.41));

            var frames = new List<string>();
            for (int f = 0; f < 40; f++)
            {
                if (f == 25)
                {
                    sources[2].Stop();
                }

                host.RunFrames(1);
                frames.Add(string.Concat(sources.Select(s => s.IsPlaying ? '1' : '0')));
            }

            return frames;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static AudioSource Source(AudioClip? clip, float pitch, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Pitch = pitch;
        source.Loop = loop;
        return source;
    }
}
