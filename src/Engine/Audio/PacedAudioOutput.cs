namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Base of outputs that have no device clock: each frame they render exactly as many frames as the real time
/// that passed is worth, carrying the fraction over, so playback keeps pace with the frame loop and sources
/// end when they would have on a device.
/// </summary>
public abstract class PacedAudioOutput : IAudioOutput
{
    private const int BlockFrames = 1024;

    private readonly float[] block = new float[BlockFrames * AudioFormat.Channels];
    private SoftwareMixer? mixer;
    private double owedFrames;

    public abstract string Description { get; }

    /// <summary>False for an output that throws the sound away: it then only plays on, mixing nothing.</summary>
    protected virtual bool WantsSamples => true;

    public virtual void Start(SoftwareMixer mixer) => this.mixer = mixer;

    public void Pump(double realSeconds)
    {
        if (mixer is null || realSeconds <= 0)
        {
            return;
        }

        owedFrames += realSeconds * AudioFormat.SampleRate;
        long due = (long)owedFrames;
        owedFrames -= due;
        Pull(due);
    }

    /// <summary>Renders <paramref name="frames"/> frames now, whatever time has passed.</summary>
    public void Pull(long frames)
    {
        if (mixer is null)
        {
            throw new InvalidOperationException($"{Description} has not been started");
        }

        // Playing on without mixing ends, loops and starts every sound as block after block would, so it goes in
        // one stretch: each stretch visits every voice.
        int blockFrames = WantsSamples ? BlockFrames : int.MaxValue;
        while (frames > 0)
        {
            int count = (int)Math.Min(frames, blockFrames);
            if (!WantsSamples)
            {
                mixer.Advance(count);
                frames -= count;
                continue;
            }

            Span<float> part = block.AsSpan(0, count * AudioFormat.Channels);
            mixer.Render(part);
            Consume(part);
            frames -= count;
        }
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Takes one rendered block of interleaved stereo samples.</summary>
    protected abstract void Consume(ReadOnlySpan<float> interleaved);
}
