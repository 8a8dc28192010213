using QuokkaHops.Engine.Core;
using QuokkaHops.Engine.Logging;

namespace QuokkaHops.Engine.Audio;

/// <summary>
/// The runtime's sound: one <see cref="SoftwareMixer"/> that every <see cref="AudioSource"/> plays into, and the
/// <see cref="IAudioOutput"/> that takes its frames. A host installs it once, before loading scenes (that also
/// registers the clip and mixer loaders); anything that asks for it in a runtime without one gets a system on
/// the null output.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private int reportedDrops;

    private AudioSystem(IAudioOutput output)
    {
        Output = output;
    }

    public SoftwareMixer Mixer { get; } = new();

    public IAudioOutput Output { get; }

    /// <summary>Silences everything (the "--mute" switch); sources keep playing and ending as usual.</summary>
    public bool Muted
    {
        get => Mixer.Muted;
        set => Mixer.Muted = value;
    }

    /// <summary>
    /// Sets up sound for <paramref name="runtime"/> on <paramref name="output"/>: registers the asset loaders,
    /// joins the frame loop and starts the output. The output is disposed with the runtime's quit.
    /// </summary>
    public static AudioSystem Install(Runtime runtime, IAudioOutput output)
    {
        if (runtime.Services.TryGet(out AudioSystem? existing))
        {
            throw new InvalidOperationException($"sound is already set up on {existing.Output.Description}");
        }

        AudioAssets.Register(runtime.Assets);
        var system = new AudioSystem(output);
        runtime.Services.Set(system);
        runtime.AddSystem(FrameStage.AfterFrame, system);
        runtime.Quitting += system.Dispose;
        output.Start(system.Mixer);
        Log.Info($"audio: output is {output.Description}, {AudioFormat.SampleRate} Hz stereo");
        return system;
    }

    /// <summary>The runtime's sound system; installs one on the null output when the host set none up.</summary>
    public static AudioSystem Of(Runtime runtime) =>
        runtime.Services.TryGet(out AudioSystem? system)
            ? system
            : Install(runtime, new NullAudioOutput("the host set up no audio output"));

    void IFrameSystem.Run(Runtime runtime)
    {
        Output.Pump(Time.UnscaledDeltaTime);
        int dropped = Mixer.DroppedOneShots;
        if (dropped != reportedDrops)
        {
            Log.Warning($"audio: {dropped - reportedDrops} one-shot(s) dropped, all {SoftwareMixer.OneShotSlots} one-shot voices were busy");
            reportedDrops = dropped;
        }
    }

    public void Dispose() => Output.Dispose();
}
