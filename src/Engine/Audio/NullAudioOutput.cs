using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// The output when there is no sound device: plays on in step with the frame loop without mixing a sample, so
/// everything that plays still starts, ends and reports on time. Says so once in the log.
/// </summary>
public sealed class NullAudioOutput(string reason) : PacedAudioOutput
{
    public override string Description => "no sound device";

    protected override bool WantsSamples => false;

    public override void Start(SoftwareMixer mixer)
    {
        base.Start(mixer);
        Log.Info($"audio: no sound device ({reason}); sound is silent");
    }

    protected override void Consume(ReadOnlySpan<float> interleaved)
    {
    }
}
