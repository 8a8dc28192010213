namespace QuokkaHops.Engine.Audio;

/// <summary>
/// Where mixed sound goes. An output is handed the <see cref="SoftwareMixer"/> once, in <see cref="Start"/>, and
/// from then on takes frames with <see cref="SoftwareMixer.Render"/>.
/// <para>
/// A sound device does that from its own audio thread: it keeps one float buffer of
/// <c>frames * <see cref="AudioFormat.Channels"/></c> samples, calls <c>mixer.Render(buffer)</c> whenever the device
/// wants the next block, and hands the interleaved stereo floats at <see cref="AudioFormat.SampleRate"/> to the
/// device. <see cref="SoftwareMixer.Render"/> is safe to call from that thread, never waits on the main thread
/// and allocates nothing, so the device callback stays real-time safe. Such an output ignores <see cref="Pump"/>.
/// </para>
/// <para>
/// An output without a thread of its own (the null and recording outputs) renders in <see cref="Pump"/>, which
/// the engine calls on the main thread once per frame with the real time the frame took.
/// </para>
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>One line for the log, e.g. "sound device 44100 Hz".</summary>
    string Description { get; }

    /// <summary>Begins pulling from <paramref name="mixer"/>. Called once, on the main thread.</summary>
    void Start(SoftwareMixer mixer);

    /// <summary>Main thread, end of every frame: <paramref name="realSeconds"/> of real time have passed.</summary>
    void Pump(double realSeconds);
}
