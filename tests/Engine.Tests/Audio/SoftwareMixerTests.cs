/*
 * Calls the mixer's Render directly, without running rig frames, to check its allocations and its
 * use from two threads. One test drives sources and renders on a single thread, so that one
 * allocation counter covers both. The other renders on a second thread while the test thread
 * changes sources at random, then checks that everything falls silent.
 */
using QuokkaHops.Engine.Audio;

namespace QuokkaHops.Engine.Tests.Audio;

[Collection("Runtime")]
public sealed class SoftwareMixerTests : IDisposable
{
    private readonly AudioRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Steady_play_allocates_nothing_on_either_side_of_the_mixer()
    {
        var group = new AudioMixer("m").AddGroup("Master");
        AudioClip clip = TestClips.Sine(330, 0.5);
        // The shot lasts 441 sample frames, less than the 512 of a block, so shots do not pile up
        // from round to round.
        AudioClip shot = TestClips.Constant(0.1f, 0.01, "shot");
        var sources = Enumerable.Range(0, 16).Select(_ => rig.NewSource(clip)).ToList();
        foreach (AudioSource s in sources)
        {
            s.Output = group;
            s.Loop = true;
            s.Play();
        }

        var block = new float[512 * AudioFormat.Channels];
        // These rounds get first-use allocations out of the way before the counter is read.
        Exercise(sources, shot, block, rounds: 20);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Exercise(sources, shot, block, rounds: 200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_main_thread_can_drive_sources_while_another_thread_pulls_frames()
    {
        // The ramp is shorter than the 256-frame block, so looping it at normal speed wraps within
        // one Render call.
        AudioClip[] clips = [TestClips.Constant(0.1f, 0.02, "short"), TestClips.Sine(220, 0.3), TestClips.Ramp(100)];
        var sources = Enumerable.Range(0, 8).Select(_ => rig.NewSource()).ToList();
        SoftwareMixer mixer = rig.Audio.Mixer;
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        long blocks = 0;
        var device = new Thread(() =>
        {
            var block = new float[256 * AudioFormat.Channels];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    mixer.Render(block);
                    Interlocked.Increment(ref blocks);
                    // Eight sources with overlapping shots can add up to more than 1, so this
                    // checks that the mixer bounds its output.
                    if (block.AsSpan().ContainsAnyExceptInRange(-1f, 1f))
                    {
                        throw new InvalidOperationException("a sample left -1..1");
                    }
                }
            }
            catch (Exception e)
            {
                // An exception leaving a thread would end the whole test process, so it is kept
                // here and asserted after the join.
                failure = e;
            }
        });
        device.Start();

        // The fixed seed repeats the same calls on every run; how they interleave with the
        // rendering thread still varies.
        var random = new Random(7);
        for (int i = 0; i < 20_000; i++)
        {
            AudioSource s = sources[random.Next(sources.Count)];
            switch (random.Next(6))
            {
                case 0:
                    s.Clip = clips[random.Next(clips.Length)];
                    s.Loop = random.Next(2) == 0;
                    s.Play();
                    break;
                case 1:
                    s.Stop();
                    break;
                case 2:
                    s.PlayOneShot(clips[random.Next(clips.Length)]);
                    break;
                case 3:
                    s.Pause();
                    break;
                case 4:
                    s.Resume();
                    break;
                default:
                    s.Volume = (float)random.NextDouble();
                    s.Pitch = (float)(random.NextDouble() * 2);
                    break;
            }
        }

        foreach (AudioSource s in sources)
        {
            s.Stop();
        }

        long seen = Interlocked.Read(ref blocks);
        // One counted block may have begun before the stops, so waiting for three leaves two begun
        // after them. A failure ends the wait early because the thread renders no more.
        SpinWait.SpinUntil(() => Interlocked.Read(ref blocks) > seen + 2 || failure is not null, TimeSpan.FromSeconds(10));
        stop.Cancel();
        // Joining makes the failure field final to read and leaves this thread as the only one
        // calling Render.
        device.Join();

        Assert.Null(failure);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        var last = new float[64 * AudioFormat.Channels];
        mixer.Render(last);
        Assert.All(last, sample => Assert.Equal(0f, sample));
    }

    /// <summary>
    /// Each round changes a volume, adds a shot, reads the playing state and renders a block, with
    /// a restart in every seventh round. The caller passes in the block so that the rounds
    /// themselves allocate no buffer.
    /// </summary>
    private static void Exercise(List<AudioSource> sources, AudioClip shot, float[] block, int rounds)
    {
        SoftwareMixer mixer = Runtime().Mixer;
        for (int r = 0; r < rounds; r++)
        {
            AudioSource s = sources[r % sources.Count];
            s.Volume = 0.5f + (0.01f * (r % 10));
            s.PlayOneShot(shot);
            if (r % 7 == 0)
            {
                s.Play();
            }

            _ = s.IsPlaying;
            mixer.Render(block);
        }
    }

    private static AudioSystem Runtime() => AudioSystem.Of(Core.Runtime.Current);
}
